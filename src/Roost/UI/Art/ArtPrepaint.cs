using Engine;

namespace Ark.Roost.UI.Art;

/// <summary>
/// Paints the level interface's artwork during the boot wait, one sprite a frame, so the first
/// level's build does not stop the picture for the tens of milliseconds the painting takes. A
/// sprite missing here is still painted when first used; one listed but unused only costs boot time.
/// </summary>
public sealed class ArtPrepaint : Component
{
    static readonly Func<Sprite>[] LevelArt =
    [
        () => UiArt.Rounded(UiKit.CardRadius),
        () => UiArt.Shadow(UiKit.CardRadius, 16),
        () => UiArt.Rounded(UiKit.ButtonRadius),
        () => UiArt.Rounded(32),
        () => UiArt.Rounded(42),
        () => UiArt.Play,
        () => UiArt.Gear,
        () => UiArt.Circle,
        () => UiArt.Check,
        () => UiArt.Coin,
        () => UiArt.Cross,
        () => UiArt.SoundOn,
        () => UiArt.SoundOff,
    ];

    int _next;

    protected override void Update()
    {
        if (_next < LevelArt.Length) LevelArt[_next++]();
        else Enabled = false;
    }
}
