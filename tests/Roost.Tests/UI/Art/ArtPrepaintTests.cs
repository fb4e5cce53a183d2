/*
 * Runs the same ten frames in a headless and a windowed world, and expects ArtPrepaint to have
 * painted the textures behind its sprite factories only in the windowed one.
 */
using Ark.Roost.UI.Art;
using Engine;

namespace Roost.Tests.UI.Art;

public class ArtPrepaintTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_boot_paints_ahead_only_where_a_window_draws(bool headless, bool painted)
    {
        var world = new World(new WorldOptions { Headless = headless });
        var textures = Enumerable.Range(0, 3).Select(i => new Texture("art" + i, 8, 8, t => t.SetPixel(0, 0, Color.White))).ToArray();
        // The sprites are passed as functions, so building this array paints nothing by itself.
        new GameObject(world, "prepaint").AddComponent<ArtPrepaint>().Sprites = textures.Select(t => (Func<Sprite>)(() => new Sprite(t))).ToArray();
        for (int i = 0; i < 10; i++) world.Step(1f / 60);
        Assert.All(textures, t => Assert.Equal(painted, t.IsPainted));
    }
}
