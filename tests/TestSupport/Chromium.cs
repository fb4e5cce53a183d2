namespace TestSupport;

/// <summary>Debian's chromium, headless, with a profile of its own in a temporary folder and nothing that calls out to the network.</summary>
public static class Chromium
{
    static readonly TimeSpan Slow = TimeSpan.FromSeconds(90);

    /// <summary>The browser, or null where it is not installed.</summary>
    public static string? Program { get; } = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    public const string Missing = "needs Debian's chromium (apt-get install chromium)";

    /// <summary>The page's DOM as the browser built it, after loading <paramref name="url"/>.</summary>
    public static string DumpDom(string url) => Run(["--dump-dom", url]);

    /// <summary>A PNG of the page in a window of the given size.</summary>
    public static void Screenshot(string url, string file, int width, int height) =>
        Run(["--hide-scrollbars", $"--window-size={width},{height}", "--screenshot=" + Path.GetFullPath(file), url]);

    static string Run(string[] what)
    {
        var program = Program ?? throw new InvalidOperationException(Missing);
        var profile = Directory.CreateTempSubdirectory("wisp-chromium-").FullName;
        try
        {
            string[] args =
            [
                "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile,
                // The sandbox cannot start as root; a page of our own on loopback is all it loads.
                .. Programs.IsRoot ? new[] { "--no-sandbox" } : [],
                .. what,
            ];
            var (exit, stdout, stderr) = Programs.Run(program, args, Slow);
            if (exit != 0) throw new InvalidOperationException($"chromium exited with {exit}: {string.Join(" | ", stderr.Split('\n').TakeLast(4))}");
            return stdout;
        }
        finally
        {
            try
            {
                Directory.Delete(profile, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
