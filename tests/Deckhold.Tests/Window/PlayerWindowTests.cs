using Deckhold.Tests.Support;
using Engine;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// What a player meets around a level, drawn by the real window (the helper program's "shots player" run): a
/// level tall and wide, the warning before a loss, the fail card over the lost board, a booster waiting for its
/// holder, a booster's introduction, the settings and the upgrades. The helper checks each state on the way;
/// here the pictures are read where it matters that they show it.
/// </summary>
[Collection(WindowCollection.Name)]
public class PlayerWindowTests(ITestOutputHelper output)
{
    static string[] Field(string[] lines, string name) => lines.Single(l => l.StartsWith(name + " ", StringComparison.Ordinal)).Split(' ');
    static Vector2 Point(string[] lines, string name) => new(int.Parse(Field(lines, name)[1]), int.Parse(Field(lines, name)[2]));

    [SkippableFact]
    public async Task The_warning_glows_the_fail_card_leaves_the_board_in_view_and_a_waiting_booster_wears_its_ring()
    {
        Skip.IfNoDisplay();
        using var temp = new TempDir();
        var (folder, lines) = await ShotsProgram.Run(temp, "player");
        (int W, int H, byte[] Rgba) Picture(string name) => PngReader.Read(Path.Combine(folder, name));

        // One stack from the line: the line turns amber, and the pile's column red, against the plain night.
        var warning = Picture("loss-warning.png");
        var portrait = Picture("level-portrait.png");
        var line = PngReader.PixelAt(warning, Point(lines, "line"));
        Assert.True(line.R > 0.7f && line.B < 0.4f, $"the line pulses amber: {line}");
        var glow = PngReader.PixelAt(warning, Point(lines, "glow"));
        Assert.True(glow.R > glow.B + 0.08f, $"the pile glows red: {glow}");

        // The fail card sits under the board: the red line above it is not dimmed into the dark.
        var fail = Picture("fail-panel.png");
        var card = Field(lines, "failcard").Skip(1).Select(int.Parse).ToArray();
        var red = PngReader.PixelAt(fail, Point(lines, "line"));
        Assert.True(red.R > 0.55f && red.R > red.G + 0.3f, $"the lost board's red line shows: {red}");
        Assert.True(card[3] < Point(lines, "line").Y, "the card stays below the line");

        // The hammer's ring is gold.
        var ring = PngReader.PixelAt(Picture("booster-selected.png"), Point(lines, "ring"));
        Assert.True(ring.R > 0.8f && ring.G > 0.6f && ring.B < 0.45f, $"the waiting hammer's ring is gold: {ring}");

        foreach (var name in new[] { "level-portrait.png", "booster-selected.png", "settings.png", "booster-intro.png", "upgrades-bought.png", "toast.png" })
            Assert.Equal((540, 960), (Picture(name).W, Picture(name).H));
        Assert.Equal((960, 540), (Picture("level-wide.png").W, Picture("level-wide.png").H));
        Assert.NotEqual(portrait.Rgba, warning.Rgba);
        output.WriteLine("pictures in " + folder);
    }
}
