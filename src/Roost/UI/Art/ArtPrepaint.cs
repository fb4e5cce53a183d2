using Engine;

namespace Ark.Roost.UI.Art;

/// <summary>
/// Paints artwork ahead of its first use, one sprite a frame, so a build that would paint it (the
/// first level's interface, tens of milliseconds of painting) does not stop the picture. The boot
/// scene gives it the level interface's sprites to paint during its wait. A sprite missing from the
/// list is still painted when first drawn; one listed but unused only costs a frame of the wait.
/// Headless nothing is drawn, so nothing is painted.
/// </summary>
public sealed class ArtPrepaint : Component
{
    int _next;

    /// <summary>Sprite getters, called in order; each paints its sprite once per process.</summary>
    public IReadOnlyList<Func<Sprite>> Sprites { get; set; } = [];

    protected override void Start()
    {
        if (World.IsHeadless) Enabled = false;
    }

    protected override void Update()
    {
        if (_next < Sprites.Count) Sprites[_next++]().Texture.EnsurePainted();
        else Enabled = false;
    }
}
