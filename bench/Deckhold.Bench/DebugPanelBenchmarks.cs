using BenchmarkDotNet.Attributes;
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Bench;

/// <summary>
/// A debug build's level waiting for a tap, with the debug options panel closed and open: what the
/// panel's own frame (input fed, window laid out, triangles copied out) adds to a frame.
/// </summary>
[MemoryDiagnoser]
public class DebugPanelBenchmarks
{
    World _closed = null!;
    World _open = null!;

    [GlobalSetup(Target = nameof(DebugBuildIdleFrame))]
    public void SetupClosed() => _closed = GameFrameBenchmarks.StartGame(autoplay: false, warmupFrames: 600, debugBuild: true);

    [GlobalSetup(Target = nameof(DebugBuildIdleFramePanelOpen))]
    public void SetupOpen()
    {
        _open = GameFrameBenchmarks.StartGame(autoplay: false, warmupFrames: 10, debugBuild: true);
        DebugPanel.Find(_open)!.IsOpen = true;
        for (int i = 0; i < 600; i++) _open.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void DebugBuildIdleFrame()
    {
        _closed.MakeCurrent();
        _closed.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void DebugBuildIdleFramePanelOpen()
    {
        _open.MakeCurrent();
        _open.Step(HeadlessBackend.Step);
    }
}
