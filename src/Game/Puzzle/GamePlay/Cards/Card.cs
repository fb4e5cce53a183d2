using Ark.Roost.Audio;
using Ark.Roost.Pools;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.Level;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>One coloured card. Its colour never changes after <see cref="Init"/>.</summary>
public sealed class Card : Component
{
    public const string BlastParticleTag = "CardBlast";
    public const string FloatingSpriteTag = "CardSpriteFloating";
    const float TrailAlpha = 130f / 255f;

    public ColorType cardColorType;
    public MaterialAndColorChangeHelper materialAndColorChangeHandler = null!;
    public CardAnimationHandler CardAnimationHandler = null!;

    public AudioPlayHelper? CardAudioPlayHelper { get; private set; }

    /// <summary>The template the card was built from, when it came from the level's <see cref="CardPool"/>.</summary>
    public ObjectTemplate? Template { get; internal set; }

    public void Init(ColorType cardColorType)
    {
        CardAudioPlayHelper = GetComponent<AudioPlayHelper>();
        this.cardColorType = cardColorType;
        materialAndColorChangeHandler.Init(cardColorType, MaterialAndColorHelperInitType.Material);
    }

    /// <summary>
    /// The blast effect on this card: a tinted burst, and the colour's sprite floating up past the
    /// dashed line with a trail. <paramref name="OnSeqComplete"/> runs when the sprite arrives.
    /// </summary>
    public void PlayCardBlastParticle(Action? OnSeqComplete)
    {
        var position = Transform.Position;
        var color = materialAndColorChangeHandler.GetColor(cardColorType);
        MyParticlePooler.Instance?.GetPooledParticle(BlastParticleTag, position, Quat.Euler(-90, 0, 0), true, true, color);
        var floating = ObjectPooler.Instance?.Spawn(FloatingSpriteTag, position + new Vector3(0, 0.5f, 0));
        if (floating == null) return;
        var sprite = floating.GetComponentInChildren<SpriteRenderer>();
        if (sprite != null) sprite.Sprite = materialAndColorChangeHandler.GetSprite(cardColorType);
        var trail = floating.GetComponentInChildren<TrailRenderer>();
        if (trail != null)
        {
            trail.Material.Color = color with { A = TrailAlpha };
            trail.Clear(); // a reused sprite must not streak from where it last ended
        }

        var linePosition = SceneObject<DashedLine>.In(World)?.Transform.Position ?? Vector3.Zero;
        var t = floating.Transform;
        t.LocalScale = Vector3.One;
        World.Tweens.PooledSequence()
            .Append(t.PooledMoveTo(linePosition + new Vector3(0, 3.5f, 0), 0.65f).SetEase(Ease.InCirc))
            .Insert(0.25f, t.PooledScaleTo(new Vector3(0.5f), 0.5f).SetEase(Ease.Linear))
            .OnComplete(Arrived, floating, OnSeqComplete);
    }

    static readonly Action<object?, object?> Arrived = static (floating, then) =>
    {
        ((Action?)then)?.Invoke();
        ((GameObject)floating!).SetActive(false);
    };
}
