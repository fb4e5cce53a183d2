using Deckhold.Tests.Support;
using Engine;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// A level played with the keyboard in the real window (the helper program's "shots keys" run): the drag's
/// highlight over the holder the arrows chose, and the hammer's marker over the holder they picked.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardWindowTests(ITestOutputHelper output)
{
    static Vector2 Point(string[] lines, string name)
    {
        var f = lines.Single(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Split(' ');
        return new Vector2(int.Parse(f[1]), int.Parse(f[2]));
    }

    [SkippableFact]
    public async Task The_highlight_and_the_booster_marker_show_where_the_keys_point()
    {
        Skip.IfNoDisplay();
        using var temp = new TempDir();
        var (folder, lines) = await ShotsProgram.Run(temp, "keys");
        var column = Point(lines, "column");
        var marked = Point(lines, "marked");

        var play = PngReader.Read(Path.Combine(folder, "keyboard-play.png"));
        var hammer = PngReader.Read(Path.Combine(folder, "keyboard-hammer.png"));
        // The drag's column is a cool blue over the background; the marker a warm gold.
        var lit = PngReader.PixelAt(play, column);
        var bare = PngReader.PixelAt(hammer, column);
        Assert.True(lit.B > bare.B + 0.03f, $"highlight {lit} over background {bare}");
        // The marker: a light warm wash between two bright gold edges.
        var mark = PngReader.PixelAt(hammer, marked);
        var before = PngReader.PixelAt(play, marked);
        Assert.True(mark.R - mark.B > before.R - before.B + 0.08f, $"the marker's wash is warm: {mark} over {before}");
        var edge = PngReader.PixelAt(hammer, Point(lines, "edge"));
        Assert.True(edge.R > 0.8f && edge.G > 0.6f && edge.B < 0.45f, $"the marker's edge is gold: {edge}");
        // The cards under the marker stay readable: their colour is only a little warmed.
        var pile = Point(lines, "pile");
        var (under, bareCard) = (PngReader.PixelAt(hammer, pile), PngReader.PixelAt(play, pile));
        Assert.True(MathF.Abs(under.R - bareCard.R) < 0.3f && MathF.Abs(under.G - bareCard.G) < 0.3f && MathF.Abs(under.B - bareCard.B) < 0.3f,
            $"the card under the marker {under} reads as it did {bareCard}");
        output.WriteLine("pictures in " + folder);
    }

    [SkippableFact]
    public async Task The_focus_ring_shows_around_the_focused_button_on_a_panel_and_the_grid_and_hides_when_the_mouse_moves()
    {
        Skip.IfNoDisplay();
        using var temp = new TempDir();
        var (folder, lines) = await ShotsProgram.Run(temp, "menus");
        static bool Gold(Color c) => c.R > 0.8f && c.G > 0.6f && c.B < 0.45f;

        var ring = Point(lines, "ring");
        var shown = PngReader.PixelAt(PngReader.Read(Path.Combine(folder, "keyboard-upgrades.png")), ring);
        var moved = PngReader.PixelAt(PngReader.Read(Path.Combine(folder, "keyboard-upgrades-mouse.png")), ring);
        Assert.True(Gold(shown), $"the ring beside the buy button is gold: {shown}");
        Assert.False(Gold(moved), $"and gone once the mouse moved: {moved}");
        var grid = PngReader.PixelAt(PngReader.Read(Path.Combine(folder, "keyboard-grid.png")), Point(lines, "grid"));
        Assert.True(Gold(grid), $"the ring beside the focused level is gold: {grid}");
        output.WriteLine("pictures in " + folder);
    }
}
