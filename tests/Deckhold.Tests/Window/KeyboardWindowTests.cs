using Deckhold.Tests.Support;
using Engine;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// A level played with the keyboard in the real window (the BoosterShots program's "keys" run): the drag's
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
        var mark = PngReader.PixelAt(hammer, marked);
        Assert.True(mark.R > mark.B + 0.2f, $"the marker is warm: {mark}");
        Assert.True(PngReader.PixelAt(play, marked).R < mark.R - 0.2f, "no marker before the hammer");
        output.WriteLine("pictures in " + folder);
    }
}
