using System.Diagnostics;
using Engine;

namespace Deckhold.Hosting.Frames;

/// <summary>
/// The device side of a run: where frame time, input and pictures come from. The headless
/// backend has none of them; the window backend wraps the native window.
/// </summary>
public interface IFrameBackend : IDisposable
{
    /// <summary>
    /// Opens what needs no world yet (the window and its GL context), on the thread that will
    /// draw, while the world is set up on another; <see cref="Open"/> does it otherwise. Not called
    /// for a backend without devices: it has nothing to prepare, and the world is set up on the
    /// running thread.
    /// </summary>
    void Prepare(string assetsDirectory) { }

    /// <summary>Input comes from devices (a window), which would overwrite a pointer the game's own player set.</summary>
    bool HasDevices => true;

    /// <summary>
    /// The run is one of many in this process (a tool's plays): its set-up starts no thread of its
    /// own. A run alone in its process checks its content on a thread beside the preferences' opening,
    /// the longest steps before its first frame.
    /// </summary>
    bool SharesProcess => false;

    /// <summary>Opens the devices; the world exists and its first scene is built.</summary>
    void Open(World world);

    /// <summary>Feeds the devices into the world before a step. False once the user closed the window.</summary>
    bool PollEvents(World world);

    /// <summary>Seconds the next step covers.</summary>
    float FrameDelta(World world);

    /// <summary>Shows the frame just stepped; with <paramref name="screenshotPath"/> also saves it as a PNG.</summary>
    void Present(World world, string? screenshotPath);

    /// <summary>Releases the devices; the world has been told it quits.</summary>
    void Close(World world);

    /// <summary>
    /// Tells the player why the game has to stop, before the devices close, until
    /// <paramref name="stopRequested"/> says the process is asked to end; a backend with no screen
    /// has nothing to show.
    /// </summary>
    void ShowFault(World world, string message, Func<bool> stopRequested) { }
}

/// <summary>No window and no sound: fixed steps as fast as the CPU allows.</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    public const float Step = 1f / 60f;

    /// <summary>The longest a frame waits on the world's holds; past it the run goes on regardless.</summary>
    public static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(30);

    public bool HasDevices => false;
    public void Open(World world) { }
    public bool PollEvents(World world) => true;

    public float FrameDelta(World world)
    {
        // A fixed clock does not run on while the game waits on the outside world, so the frames a
        // run plays never depend on how fast a service answers.
        var holds = world.Services.Find<FrameHolds>();
        if (holds != null && holds.IsHeld)
        {
            long until = Stopwatch.GetTimestamp() + (long)(MaxHold.TotalSeconds * Stopwatch.Frequency);
            while (holds.IsHeld && Stopwatch.GetTimestamp() < until) Thread.Sleep(1);
        }
        return Step;
    }

    public void Present(World world, string? screenshotPath)
    {
        if (screenshotPath != null) throw new InvalidOperationException("A headless run has no picture to save.");
    }

    public void Close(World world) { }
    public void Dispose() { }
}
