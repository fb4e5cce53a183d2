using Deckhold.Cli;
using Deckhold.Hosting;
using Deckhold.Tests.Support;
using Xunit.Abstractions;

namespace Deckhold.Tests.Autoplay;

public class AutoplayHostTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new GameHost(new RunOptions { Headless = true, Autoplay = true, Levels = 30, Frames = 2000000, Seed = 1, DataDirectory = dir.Path },
            new HostSetup { Stdout = stdout, Stderr = stderr });
        int exit = host.Run();
        output.WriteLine(stdout.ToString());
        output.WriteLine(string.Join("\n", stderr.ToString().Split('\n').Where(l => l.Contains("autoplay") || l.Contains("rror") || l.Contains("stopped")).Take(80)));
        Assert.Equal(0, exit);
    }
}
