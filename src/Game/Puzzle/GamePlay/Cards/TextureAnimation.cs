/*
 * A looping tween started in Start writes the offset to a field, which Update copies to the
 * material each frame.
 */
using Engine;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>Scrolls the main texture of an interface image's material slowly and for ever.</summary>
public sealed class TextureAnimation : Component
{
    public static readonly int MainTex = ShaderProperty.ToId("_MainTex");
    static readonly Vector2 End = new(-2.5f, -2.5f);
    const float Duration = 40f;

    public Image? image;

    Vector2 _offset;

    protected override void Start()
    {
        _offset = Vector2.Zero;
        // Linear easing keeps the drift even: 2.5 / 40 = 0.0625 per time unit on each axis.
        World.Tweens.Virtual(Vector2.Zero, End, Duration, v => _offset = v)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(this);
    }

    /// <summary>
    /// Does nothing while the image or its material is null.
    /// </summary>
    protected override void Update() => image?.Material?.SetTextureOffset(MainTex, _offset);
}
