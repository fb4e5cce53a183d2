using System.Collections;
using Ark.Roost.Audio;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;
using Game.Puzzle.Rules;

namespace Game.Puzzle.GamePlay.CardHolders;

/// <summary>
/// A vertical pile of cards that grows only at the top, 0.1 units a card. Its collider covers the
/// pile and is the tap target of the targeted boosters.
/// </summary>
public sealed class CardHolder : Component
{
    public const float CardSpacing = 0.1f;
    const float HighlightMargin = 0.2f;
    /// <summary>How far the danger column reaches past the line.</summary>
    const float DangerAboveLine = 0.5f;

    /// <summary>The pile, index 0 at the bottom.</summary>
    public List<Card> CardsInHolder = new();
    /// <summary>Cards the holder starts the level with, bottom first.</summary>
    public List<ColorType> manuelDesignedCardColors = new();
    public int holderOrderID;
    public CardMatchHandler CardMatchHandler = null!;
    public ObjectTemplate card = null!;
    /// <summary>The column shown while the dragged stack is over this holder.</summary>
    public GameObject highlight = null!;
    /// <summary>The red column shown while this pile is one stack from the line (see <see cref="LossWarning"/>), if any.</summary>
    public GameObject? danger;
    public AudioPlayHelper? AudioPlayHelper;

    BoxCollider? _boxCollider;
    BoxCollider? _tapTarget;

    public BoxCollider? BoxCollider => _boxCollider;
    /// <summary>How deep under the holder the booster tap target reaches (the base).</summary>
    public const float TapTargetDepth = 0.3f;

    /// <summary>Where card <paramref name="index"/> rests, in the holder's space.</summary>
    public static Vector3 SlotOf(int index) => new(0, CardSpacing * index, 0);

    protected override void Start()
    {
        _boxCollider = FirstColliderAmongChildren();
        foreach (var c in GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            if (c != _boxCollider && c.Name == "TapTarget") _tapTarget = c;
        // Room for a pile up to the line and a stack over it, so a growing pile never reallocates in play.
        int room = RoomForCards();
        CardsInHolder = new List<Card>(room);
        Transform.ReserveChildren(room);
        CardMatchHandler.Init(this);
        if (manuelDesignedCardColors.Count > 0) SpawnManuelDesignedCards();
        FitTapTarget();
        var line = SceneObject<DashedLine>.In(World);
        if (line != null)
        {
            float height = MathF.Abs(highlight.Transform.Position.Y - line.Transform.Position.Y) - HighlightMargin;
            highlight.Transform.LocalScale = new Vector3(1, height, 1);
            if (danger != null) danger.Transform.LocalScale = new Vector3(1, height + DangerAboveLine + HighlightMargin, 1);
        }
    }

    /// <summary>The most cards this holder can hold in play: the cards below the line, a full stack over them and a few in flight.</summary>
    public int RoomForCards()
    {
        var line = SceneObject<DashedLine>.In(World);
        int belowLine = line == null ? 32 : Math.Max(1, (int)MathF.Ceiling((line.Transform.Position.Y - Transform.Position.Y) / CardSpacing));
        return belowLine + CoreGameValues.MaxSpawnCardValue + 4;
    }

    BoxCollider? FirstColliderAmongChildren()
    {
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<BoxCollider>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The starting cards, placed at once: no animation, no sound, no collider resize.</summary>
    public void SpawnManuelDesignedCards()
    {
        foreach (var color in manuelDesignedCardColors)
        {
            var go = World.Instantiate(card, Transform);
            var c = go.GetComponent<Card>() ?? throw new InvalidOperationException($"The card template '{card.Name}' carries no Card.");
            c.Template = card; // so it can serve a later stack once blasted
            CardsInHolder.Add(c);
            go.Transform.LocalPosition = SlotOf(CardsInHolder.Count - 1);
            c.Init(color);
        }
    }

    /// <summary>A card from the player's stack: it slides onto the top of the pile.</summary>
    public void AddCard(Card card)
    {
        int index = Attach(card);
        card.CardAnimationHandler.LocalMove(SlotOf(index), 0.25f, Ease.OutCirc);
        card.CardAudioPlayHelper?.PlayAudio("CardSettle");
        Punch(0.05f, 3);
        ReSizeCollider();
    }

    /// <summary>A card from a neighbour: it flips over in an arc onto the pile.</summary>
    public void AddCardWithJump(Card card)
    {
        int index = Attach(card);
        ReSizeCollider();
        card.CardAudioPlayHelper?.PlayAudio("CardTransition");
        card.CardAnimationHandler.JumpSeq(SlotOf(index), 2f, 0.35f, LandedFromNeighbour, this);
    }

    /// <summary>A card dealt anew: like a jump from a neighbour, but the collider follows on landing.</summary>
    public void AddCardWithJump(Card card, bool playAudioEffect)
    {
        int index = Attach(card);
        if (playAudioEffect) card.CardAudioPlayHelper?.PlayAudio("CardTransition");
        card.CardAnimationHandler.JumpSeq(SlotOf(index), 2f, 0.35f, LandedDealt, this);
    }

    // Landings name their holder as the jump's state: static, so a jump allocates no closure.
    static readonly Action<CardAnimationHandler, object?> LandedFromNeighbour = static (card, holder) =>
    {
        var h = (CardHolder)holder!;
        h.ResetCardsPos(card.GetComponent<Card>()!);
        HapticManager.Haptic(HapticType.SoftImpact);
        h.Punch(0.015f, 10);
    };

    static readonly Action<CardAnimationHandler, object?> LandedDealt = static (_, holder) =>
    {
        var h = (CardHolder)holder!;
        HapticManager.Haptic(HapticType.SoftImpact);
        h.Punch(0.015f, 10);
        h.ReSizeCollider();
    };

    int Attach(Card card)
    {
        CardsInHolder.Add(card);
        card.Transform.SetParent(Transform, worldPositionStays: true);
        card.Transform.LocalScale = Vector3.One;
        return CardsInHolder.Count - 1;
    }

    void Punch(float amount, int vibrato)
    {
        Transform.CompleteTweens();
        Transform.PooledPunchScale(new Vector3(amount), 0.15f, vibrato, 1f);
    }

    // The pile collider only follows added cards; a booster's tap must find a starting pile and an
    // empty holder too, so a second collider always spans the base and the pile as it stands.
    void FitTapTarget()
    {
        if (_tapTarget == null) return;
        float top = CardSpacing * CardsInHolder.Count;
        _tapTarget.Size = new Vector3(1, top + TapTargetDepth, 1);
        _tapTarget.Center = new Vector3(0, (top - TapTargetDepth) / 2, 0);
    }

    public void ReSizeCollider()
    {
        FitTapTarget();
        if (_boxCollider == null) return;
        float height = CardSpacing * CardsInHolder.Count;
        _boxCollider.Size = new Vector3(1, height, 1);
        _boxCollider.Center = new Vector3(0, height / 2, 0);
    }

    /// <summary>After a blast: the cards above the removed run slide down into their slots.</summary>
    public void RePosCards()
    {
        for (int i = 0; i < CardsInHolder.Count; i++)
            CardsInHolder[i].CardAnimationHandler.LocalMoveOnY(CardSpacing * i, 0.3f, Ease.OutCirc);
    }

    /// <summary>Snaps every card below <paramref name="targetCard"/> to its exact slot.</summary>
    public void ResetCardsPos(Card targetCard)
    {
        for (int i = 0; i < CardsInHolder.Count; i++)
        {
            if (CardsInHolder[i] == targetCard) return;
            CardsInHolder[i].Transform.LocalPosition = SlotOf(i);
        }
    }

    /// <summary>The longest run of adjacent same-coloured cards, lowest card first; the lower run on a tie; empty for none.</summary>
    [KeptForApi("The blasts are found by the rules model; this asks the same rule, PuzzleBoard.LongestRun, about the cards in play.")]
    public List<Card> FindConsecutiveCards()
    {
        var (start, length) = PuzzleBoard.LongestRun(CardsInHolder.ConvertAll(c => c.cardColorType));
        return CardsInHolder.GetRange(start, length);
    }

    /// <summary>Each card once, in the order of its first occurrence.</summary>
    [KeptForApi("A helper of the named run search, which asks PuzzleBoard.LongestRun and so has no duplicates to thin.")]
    public List<Card> RemoveDuplicates(List<Card> sequence)
    {
        var seen = new HashSet<Card>();
        var result = new List<Card>(sequence.Count);
        foreach (var c in sequence)
            if (seen.Add(c)) result.Add(c);
        return result;
    }

    /// <summary>Shrinks the whole pile away, top card first, one frame apart (the hammer).</summary>
    public IEnumerator ClearStack()
    {
        var copy = Enumerable.Reverse(CardsInHolder).ToList();
        if (copy.Count == 0) yield break;
        foreach (var c in copy)
        {
            c.CardAnimationHandler.LocalScale(Vector3.Zero, 0.1f, Ease.InCirc);
            yield return null;
        }
        HapticManager.Haptic(HapticType.MediumImpact);
        Punch(0.05f, 10);
        CardsInHolder.Clear();
        yield return null;
    }
}
