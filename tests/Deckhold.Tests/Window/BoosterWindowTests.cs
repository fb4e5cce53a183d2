using Deckhold.Tests.Support;
using Engine;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// The booster bar and two boosters in motion, drawn by the real window in a process of its own
/// (the helper program's shots): the bar's looks (free, priced, unaffordable, locked), the hammer
/// mid-strike and the swap mid-jump, each checked on the way. The pictures are kept where
/// DECKHOLD_SHOTS points (for the docs), in a temporary folder otherwise.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoosterWindowTests(ITestOutputHelper output)
{
    static readonly string[] Pictures = ["booster-bar-free-locked.png", "booster-bar-priced.png", "hammer-strike.png", "swap-jump.png"];

    // The hammer's face is orange and the shuffle's blue; unaffordable and locked faces are grey.
    static bool Greyish(Color c) => MathF.Abs(c.R - c.B) < 0.12f && MathF.Abs(c.R - c.G) < 0.12f;

    [SkippableFact]
    public async Task The_bar_shows_its_looks_and_the_hammer_and_the_swap_move_on_screen()
    {
        Skip.IfNoDisplay();
        using var temp = new TempDir();
        var (folder, lines) = await ShotsProgram.Run(temp);
        var faces = lines.Where(l => l.StartsWith("face ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(f => new Vector2(int.Parse(f[2]), int.Parse(f[3]))).ToArray();
        Assert.Equal(3, faces.Length);
        var free = PngReader.Read(Path.Combine(folder, Pictures[0]));
        Assert.False(Greyish(PngReader.PixelAt(free, faces[0])), "the free hammer shows its colour");
        Assert.True(Greyish(PngReader.PixelAt(free, faces[2])), "the locked swap is grey");
        var priced = PngReader.Read(Path.Combine(folder, Pictures[1]));
        Assert.True(Greyish(PngReader.PixelAt(priced, faces[0])), "the unaffordable hammer is grey");
        Assert.False(Greyish(PngReader.PixelAt(priced, faces[1])), "the affordable shuffle shows its colour");
        foreach (var picture in Pictures)
        {
            var (w, h, _) = PngReader.Read(Path.Combine(folder, picture));
            Assert.Equal((540, 960), (w, h));
        }
        output.WriteLine("pictures in " + folder);
    }
}

/// <summary>The level-end offer drawn by the real window (the helper program's "shots offers" run): its button ready and spinning, and its prompt.</summary>
[Collection(WindowCollection.Name)]
public class OfferWindowTests(ITestOutputHelper output)
{
    static readonly string[] Pictures = ["offer-button-ready.png", "offer-button-spinner.png", "offer-prompt.png"];

    [SkippableFact]
    public async Task The_offer_button_shows_both_states_and_opens_its_prompt()
    {
        Skip.IfNoDisplay();
        using var temp = new TempDir();
        var (folder, _) = await ShotsProgram.Run(temp, "offers");
        var ready = PngReader.Read(Path.Combine(folder, Pictures[0]));
        var spinning = PngReader.Read(Path.Combine(folder, Pictures[1]));
        Assert.Equal((540, 960), (ready.Width, ready.Height));
        // Only the button's icon differs between the two states.
        Assert.NotEqual(ready.Rgba, spinning.Rgba);
        Assert.True(File.Exists(Path.Combine(folder, Pictures[2])));
        output.WriteLine("pictures in " + folder);
    }
}

/// <summary>
/// Runs the helper program's shots, which draw in a window of its own process, and checks they ended
/// well; the pictures go where DECKHOLD_SHOTS points (for the docs), into <c>temp</c> otherwise.
/// </summary>
static class ShotsProgram
{
    public static async Task<(string Folder, string[] Lines)> Run(TempDir temp, params string[] mode)
    {
        var kept = Environment.GetEnvironmentVariable("DECKHOLD_SHOTS");
        var folder = string.IsNullOrEmpty(kept) ? temp.Path : kept;
        using var p = HelperProgram.Start("shots", [folder, .. mode]);
        var stderrTask = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        var stderr = await stderrTask;
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the shots hung");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout}\n{stderr}");
        Assert.Equal("ok", lines[^1]);
        return (folder, lines);
    }
}
