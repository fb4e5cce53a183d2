using Deckhold.Hosting.Frames;
using Engine;
using Engine.Raylib;

namespace Deckhold.Hosting;

/// <summary>
/// The native window at a 60 fps target, stepping by the real frame time. It carries the product's
/// name, and reads the left button once a frame when <see cref="Product.FrameButtonsVariable"/> is 1.
/// </summary>
public sealed class WindowBackend(WindowSettings? settings = null) : IFrameBackend
{
    readonly RaylibWindow _window = new((settings ?? new WindowSettings()) with
    {
        Title = Product.Name,
        RawButtons = (settings?.RawButtons ?? true) && Environment.GetEnvironmentVariable(Product.FrameButtonsVariable) != "1",
    });

    public int Fps => _window.Fps;
    /// <summary>Names of the drawing passes, in the order of <see cref="PassMilliseconds"/>.</summary>
    public static IReadOnlyList<string> PassNames => RaylibWindow.PassNames;
    /// <summary>The last frame's milliseconds in each drawing pass, with <see cref="WindowSettings.TimePasses"/> on.</summary>
    public ReadOnlySpan<double> PassMilliseconds => _window.PassMilliseconds;
    /// <summary>When the last picture was handed to the display (a Stopwatch timestamp).</summary>
    public long ShownAt => _window.ShownAt;
    /// <summary>How far past its deadline the last picture was ready, in milliseconds.</summary>
    public double LateMilliseconds => _window.LateMilliseconds;

    public void Prepare(string assetsDirectory)
    {
        try
        {
            _window.Prepare(assetsDirectory);
        }
        catch (WindowUnavailableException e)
        {
            throw Unavailable(e);
        }
    }

    public void Open(World world)
    {
        try
        {
            _window.Open(world);
        }
        catch (WindowUnavailableException e)
        {
            throw Unavailable(e);
        }
    }

    // The player can still play: the message says how.
    static SetupException Unavailable(WindowUnavailableException e) => new(e.Message + "; --headless runs without one", e);

    public bool PollEvents(World world) => _window.PollEvents(world);
    public float FrameDelta(World world) => _window.FrameDelta(world);
    public void Present(World world, string? screenshotPath) => _window.Present(world, screenshotPath);
    public void Close(World world) => _window.Close(world);
    public void ShowFault(World world, string message, Func<bool> stopRequested) =>
        _window.ShowMessage(Product.Name + " has to stop", message, stop: stopRequested);
    public void Dispose() => _window.Dispose();
}
