using Deckhold.Tests.Support;
using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// The booster bar and two boosters in motion, drawn by the real window in a process of its own
/// (the BoosterShots program): the bar's looks (free, priced, unaffordable, locked), the hammer
/// mid-strike and the swap mid-jump, each checked on the way. The pictures are kept where
/// DECKHOLD_SHOTS points (for the docs), in a temporary folder otherwise.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoosterWindowTests(ITestOutputHelper output)
{
    static readonly string[] Pictures = ["booster-bar-free-locked.png", "booster-bar-priced.png", "hammer-strike.png", "swap-jump.png"];

    static Color PixelAt((int W, int H, byte[] Rgba) shot, int x, int enginY)
    {
        int y = shot.H - 1 - enginY;
        int i = (y * shot.W + x) * 4;
        return Color.FromBytes(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    // The hammer's face is orange and the shuffle's blue; unaffordable and locked faces are grey.
    static bool Greyish(Color c) => MathF.Abs(c.R - c.B) < 0.12f && MathF.Abs(c.R - c.G) < 0.12f;

    [Fact]
    public async Task The_bar_shows_its_looks_and_the_hammer_and_the_swap_move_on_screen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY: window drawing needs one (run under xvfb-run); not run here.");
            return;
        }
        using var temp = new TempDir();
        var kept = Environment.GetEnvironmentVariable("DECKHOLD_SHOTS");
        var folder = string.IsNullOrEmpty(kept) ? temp.Path : kept;

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BoosterShots.dll"));
        psi.ArgumentList.Add(folder);
        using var p = Process.Start(psi)!;
        var stderrTask = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        var stderr = await stderrTask;
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "BoosterShots hung");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout}\n{stderr}");
        Assert.Equal("ok", lines[^1]);
        var faces = lines.Where(l => l.StartsWith("face ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(f => (X: int.Parse(f[2]), Y: int.Parse(f[3]))).ToArray();
        Assert.Equal(3, faces.Length);
        var free = PngReader.Read(Path.Combine(folder, Pictures[0]));
        Assert.False(Greyish(PixelAt(free, faces[0].X, faces[0].Y)), "the free hammer shows its colour");
        Assert.True(Greyish(PixelAt(free, faces[2].X, faces[2].Y)), "the locked swap is grey");
        var priced = PngReader.Read(Path.Combine(folder, Pictures[1]));
        Assert.True(Greyish(PixelAt(priced, faces[0].X, faces[0].Y)), "the unaffordable hammer is grey");
        Assert.False(Greyish(PixelAt(priced, faces[1].X, faces[1].Y)), "the affordable shuffle shows its colour");
        foreach (var picture in Pictures)
        {
            var (w, h, _) = PngReader.Read(Path.Combine(folder, picture));
            Assert.Equal((540, 960), (w, h));
        }
        output.WriteLine("pictures in " + folder);
    }
}

/// <summary>The level-end offer drawn by the real window (the BoosterShots program's "offers" run): its button ready and spinning, and its prompt.</summary>
[Collection(WindowCollection.Name)]
public class OfferWindowTests(ITestOutputHelper output)
{
    static readonly string[] Pictures = ["offer-button-ready.png", "offer-button-spinner.png", "offer-prompt.png"];

    [Fact]
    public async Task The_offer_button_shows_both_states_and_opens_its_prompt()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY: window drawing needs one (run under xvfb-run); not run here.");
            return;
        }
        using var temp = new TempDir();
        var kept = Environment.GetEnvironmentVariable("DECKHOLD_SHOTS");
        var folder = string.IsNullOrEmpty(kept) ? temp.Path : kept;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "BoosterShots.dll"));
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add("offers");
        using var p = Process.Start(psi)!;
        var stderrTask = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        var stderr = await stderrTask;
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "BoosterShots hung");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout}\n{stderr}");
        Assert.Equal("ok", stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1]);
        var ready = PngReader.Read(Path.Combine(folder, Pictures[0]));
        var spinning = PngReader.Read(Path.Combine(folder, Pictures[1]));
        Assert.Equal((540, 960), (ready.Width, ready.Height));
        // Only the button's icon differs between the two states.
        Assert.NotEqual(ready.Rgba, spinning.Rgba);
        Assert.True(File.Exists(Path.Combine(folder, Pictures[2])));
        output.WriteLine("pictures in " + folder);
    }
}
