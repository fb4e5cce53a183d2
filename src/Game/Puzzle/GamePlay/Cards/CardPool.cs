using Engine;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>
/// A level's blasted cards, kept for the stacks still to come: a new stack's card is a blasted one
/// made over (moved, shown, coloured anew) before a new one is built from the template. A card
/// handed back loses its tweens and is hidden under the pool's root; only cards of the template
/// asked for are handed out again.
/// </summary>
public sealed class CardPool
{
    readonly Stack<Card> _free = new(64);

    /// <summary>Where returned cards wait, hidden; cards are returned only once this is set.</summary>
    public Transform? Root { get; set; }

    public int FreeCount => _free.Count;

    /// <summary>A card of <paramref name="template"/> under <paramref name="parent"/>, at its origin with the template's rotation and scale.</summary>
    public Card Take(World world, ObjectTemplate template, Transform parent)
    {
        while (_free.Count > 0 && _free.Peek() is var card)
        {
            _free.Pop();
            if (!card.IsAlive() || !ReferenceEquals(card.Template, template)) continue;
            var t = card.Transform;
            t.SetParent(parent, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            card.GameObject.SetActive(true);
            return card;
        }
        var go = world.Instantiate(template, parent);
        var made = go.GetComponent<Card>() ?? throw new InvalidOperationException($"The card template '{template.Name}' carries no Card.");
        made.Template = template;
        return made;
    }

    /// <summary>
    /// Builds cards of <paramref name="template"/> ahead, hidden, until <paramref name="count"/> wait:
    /// done while the level is set up, so no stack of the level builds a card while it plays.
    /// </summary>
    public void Prewarm(World world, ObjectTemplate template, int count)
    {
        if (Root == null) return;
        // Room for those and as many again: the level's own starting cards come back here too.
        Root.ReserveChildren(Root.ChildCount + 2 * count);
        _free.EnsureCapacity(2 * count);
        while (_free.Count < count)
        {
            var card = world.Instantiate(template, Root).GetComponent<Card>() ?? throw new InvalidOperationException($"The card template '{template.Name}' carries no Card.");
            card.Template = template;
            card.GameObject.SetActive(false);
            _free.Push(card);
        }
    }

    /// <summary>Takes a card that has left play back; its running tweens are killed first, so none moves it once reused.</summary>
    public void Give(Card card)
    {
        if (Root == null || !card.IsAlive() || card.Template == null || !card.GameObject.ActiveSelf) return;
        card.Transform.KillTweens();
        card.GameObject.SetActive(false);
        card.Transform.SetParent(Root, false);
        _free.Push(card);
    }
}
