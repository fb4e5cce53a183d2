/*
 * Checks the message a player sees when a run cannot go on, using real windows, so the tests skip
 * where there is no display. The first test runs a whole GameHost on a broken level file and wraps
 * the window backend in Watched to prove that the fault is shown before the close. The other two
 * call ShowMessage on a RaylibWindow directly, one reading the picture it saves and one clicking
 * it through xdotool. Both give the message 60 seconds and require it to end within 20, so a pass
 * means it was ended early and did not time out.
 */
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Tests.Support;
using Engine;
using Engine.Raylib;

namespace Deckhold.Tests.Window;

/// <summary>In the window, a fault that ends the run is shown to the player before the window closes.</summary>
[Collection(WindowCollection.Name)]
public class FaultScreenTests
{
    /// <summary>Passes everything to the real window and writes down the fault screen and the close, in order.</summary>
    sealed class Watched(IFrameBackend inner) : IFrameBackend
    {
        /// <summary>
        /// Calls are noted before they are forwarded, so the order stands even if the inner window
        /// throws.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Open(World world) => inner.Open(world);
        public bool PollEvents(World world) => inner.PollEvents(world);
        public float FrameDelta(World world) => inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) => inner.Present(world, screenshotPath);

        public void ShowFault(World world, string message, Func<bool> stopRequested)
        {
            Calls.Add("fault: " + message);
            inner.ShowFault(world, message, stopRequested);
        }

        public void Close(World world)
        {
            Calls.Add("close");
            inner.Close(world);
        }

        public void Dispose() => inner.Dispose();
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_level_met_in_play_or_at_boot_is_shown_in_the_window_before_it_closes(bool atBoot)
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var assets = Path.Combine(dir.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        // A target of 0 breaks the rule that it must be above 0, so loading the level fails with a
        // message naming the file and the field.
        File.WriteAllText(Path.Combine(assets, "Levels", "Level01.json"), """{ "target": 0 }""");
        // Set by the Backend factory below while the host runs, so it can be read only after Run.
        Watched? watched = null;
        var stderr = new StringWriter();
        var host = new GameHost(new RunOptions { Frames = 600, DataDirectory = dir.File("data") }, new HostSetup
        {
            AssetsDirectory = assets,
            ContentCheck = _ => [],
            Backend = _ => watched = new Watched(new WindowBackend(new WindowSettings { MessageSeconds = 0.2f, FontDirectory = Path.Combine(ResourceStore.DefaultAssetsDirectory(), "fonts") })),
            ConfigureScenes = r =>
            {
                // Building this scene loads the broken file, so the fault arises wherever the
                // scene is entered: at boot, or in a running game.
                r.Add("Broken", _ => World.Current.Resources.LoadRequired<Hosting.GameHostTests.Level>("Levels/Level01"));
                // DontDestroyOnLoad keeps the loader object alive across scene changes.
                r.Add("Start", _ => GameObject.DontDestroyOnLoad(new GameObject("loader").AddComponent<LoadBrokenSoon>().GameObject));
                r.BootScene = atBoot ? "Broken" : "Start";
            },
            Stdout = new StringWriter(),
            Stderr = stderr,
        });

        Assert.Equal(ExitCodes.SetupError, host.Run());

        // The whole list is compared, so a second fault screen, a second close or the reverse
        // order fails too. The path begins at "assets/" although the folder lies in a temporary
        // directory.
        Assert.Equal(["fault: assets/Levels/Level01.json: target: must be above 0", "close"], watched!.Calls);
        // Only the end of the error output is fixed; other lines may come before it.
        Assert.EndsWith("error: assets/Levels/Level01.json: target: must be above 0", stderr.ToString().TrimEnd());
    }

    sealed class LoadBrokenSoon : Component
    {
        protected override void Update()
        {
            // Waiting until frame 5 lets the game run first, so the fault comes in play and not at
            // boot. The equality asks for the load on that one frame count only.
            if (World.Clock.FrameCount == 5) World.Scenes.LoadScene("Broken");
        }
    }

    [SkippableFact]
    public void The_fault_screen_shows_its_text_on_a_dark_red_ground_and_ends_when_asked()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, AssetsDirectory = ResourceStore.DefaultAssetsDirectory() });
        // Up for a long while unless asked to stop, as Ctrl+C does: it must not wait out its time.
        using var window = new RaylibWindow(new WindowSettings { MessageSeconds = 60f });
        window.Open(world);
        var file = dir.File("fault.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // Stop is already true on the first check, yet the picture must still be saved, since
            // it is read below. The screen therefore has to draw before it obeys.
            window.ShowMessage("Deckhold has to stop", "Preferences \"/x/preferences.db\": cannot write: the disk is full.", file, stop: () => true);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        }
        finally
        {
            window.Close(world);
        }

        var (w, h, rgba) = PngReader.Read(file);
        // The first pixel is the top left corner, outside the text, so it shows the plain ground
        // colour.
        Assert.Equal((60, 18, 24), (rgba[0], rgba[1], rgba[2]));
        int light = 0;
        // Four bytes per pixel. The ground's red of 60 is far below 200, so only light text pixels
        // are counted.
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 200 && rgba[i + 1] > 150) light++;
        Assert.True(light > 500, $"{light} text pixels in {w}x{h}");
    }

    [SkippableFact]
    public void An_instant_click_on_the_fault_screen_ends_it()
    {
        Skip.IfNoDisplay();
        // Looks through the PATH folders, split at ':', and gives null when the tool is in none of
        // them, which skips the test.
        var xdotool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "needs xdotool (apt-get install xdotool) to click the window");
        var world = new World(new WorldOptions { Headless = false, AssetsDirectory = ResourceStore.DefaultAssetsDirectory() });
        using var window = new RaylibWindow(new WindowSettings { MessageSeconds = 60f, Title = Product.Name });
        window.Open(world);
        // Runs on another thread because ShowMessage holds this one until the screen ends.
        var clicker = Task.Run(() =>
        {
            // With --sync the search waits until a window matches; it prints one id per line and
            // the first is taken.
            var id = Xdo(xdotool!, "search", "--sync", "--pid", Environment.ProcessId.ToString(), "--name", "^" + Product.Name + "$").Split('\n')[0].Trim();
            Xdo(xdotool!, "mousemove", "--window", id, "200", "300");
            // Gives the message time to be on screen, so that the click falls on it and not before
            // it.
            Thread.Sleep(1000);
            // Pressed and let go with no pause: far inside one of the screen's frames.
            Xdo(xdotool!, "click", "1");
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // Stop never asks for an end here, so only the click can finish this before the 60
            // seconds are up.
            window.ShowMessage("Deckhold has to stop", "The disk is full.", stop: () => false);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"took {clock.Elapsed}");
        }
        finally
        {
            window.Close(world);
        }
        // Rethrows a failure from the clicking thread, which would otherwise go unseen.
        clicker.Wait();
    }

    /// <summary>
    /// Runs xdotool to its end and returns what it printed; a non-zero exit code fails the
    /// assertion on the calling thread.
    /// </summary>
    static string Xdo(string path, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(path) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to the end before waiting, because a child blocked on a full pipe would
        // never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed");
        return text;
    }
}
