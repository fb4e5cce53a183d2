using Ark.Roost.Analytics;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Hosting.Recording;
using Engine;

namespace Deckhold.Tests.Recording;

/// <summary>
/// Everything a device feeds between frames, recorded and played into a fresh world: the game sees the same
/// thing on every frame — pointer edges shorter than a frame, keys held and tapped, scroll, touches, a gamepad's
/// buttons and stick, a resize, full screen taken on the game's request, focus changes, uneven time steps and the
/// frame the boot's wait ended on.
/// </summary>
public class InputReplayTests
{
    /// <summary>A window stand-in that feeds a fixed script, as the real one feeds its devices.</summary>
    sealed class ScriptedDevice : IFrameBackend
    {
        int _frame;

        public void Open(World world)
        {
            world.Screen.SetSize(540, 960);
            // The analytics client answers on the sixth frame, whatever the clock says.
            AnalyticsManager.SetClientReadiness(world, () => world.Clock.FrameCount >= 6);
        }

        public bool PollEvents(World world)
        {
            var input = world.Input;
            switch (++_frame)
            {
                case 2:
                    // A click inside one frame, and a key going down.
                    input.QueuePointerEdge(true, new Vector2(100, 200));
                    input.QueuePointerEdge(false, new Vector2(101, 201));
                    input.SetKey(Key.A, true);
                    break;
                case 3:
                    input.TapKey(Key.B);
                    input.AddScroll(-1.5f);
                    // A character beyond the basic plane comes as its two halves.
                    foreach (var c in "é\U0001F600") input.AddText(c);
                    break;
                case 4:
                    input.SetGamepadConnected(true);
                    input.SetPadButton(PadButton.A, true);
                    input.SetPadStick(new Vector2(0.8f, 0));
                    break;
                case 6:
                    input.TapPadButton(PadButton.B);
                    input.SetPadButton(PadButton.A, false);
                    break;
                case 5:
                    world.Screen.SetSize(720, 900);
                    world.SetFocus(false);
                    input.SetKey(Key.A, false);
                    break;
                case 7:
                    world.SetFocus(true);
                    input.SetTouchCount(2);
                    input.SetPointer(true, new Vector2(300, 400));
                    break;
                case 8:
                    input.MovePointer(new Vector2(310, 420));
                    input.SetTouchCount(-1);
                    break;
                case 9:
                    input.SetPointer(false, new Vector2(310, 420));
                    // The window takes the request the game made on the frame before.
                    if (world.Screen.TakeFullscreenRequest(out bool full))
                    {
                        world.Screen.SetFullscreen(full);
                        world.Screen.SetSize(1920, 1080);
                    }
                    break;
                case 10:
                    input.SetGamepadConnected(false);
                    break;
            }
            // The devices report every key every frame; only changes matter.
            input.SetKey(Key.Space, false);
            return _frame <= 12;
        }

        public float FrameDelta(World world) => _frame % 3 == 0 ? 0.05f : 1f / 60;
        public void Present(World world, string? screenshotPath) { }
        public void Close(World world) { }
        public void Dispose() { }
    }

    /// <summary>Writes down what the game reads each frame.</summary>
    sealed class Probe : Component
    {
        public readonly List<string> Frames = new();
        Func<bool>? _ready;

        protected override void Update()
        {
            _ready ??= AnalyticsManager.ClientReadiness(World);
            var i = World.Input;
            var screen = World.Screen;
            Frames.Add($"dt={World.Clock.UnscaledDeltaTime} down={i.PointerDown} held={i.PointerHeld} up={i.PointerUp} at={i.PointerPosition} " +
                $"touches={i.TouchCount} scroll={i.Scroll} A={i.GetKeyDown(Key.A)}/{i.GetKey(Key.A)}/{i.GetKeyUp(Key.A)} B={i.GetKeyDown(Key.B)}/{i.GetKeyUp(Key.B)} " +
                $"pad={i.GamepadConnected} padA={i.GetPadButton(PadButton.A)} padB={i.GetPadButtonDown(PadButton.B)} right={i.GetPadButton(PadButton.StickRight)} stick={i.PadStick} " +
                $"text={i.Text.ToString()} screen={screen.Width}x{screen.Height} full={screen.IsFullscreen}/{screen.FullscreenRequest} focus={World.HasFocus} ready={_ready()}");
            if (World.Clock.FrameCount == 8) screen.RequestFullscreen(true);
        }
    }

    static List<string> Play(IFrameBackend backend)
    {
        var world = new World();
        var probe = new GameObject(world, "probe").AddComponent<Probe>();
        backend.Open(world);
        new FrameLoop(world, backend).Run();
        backend.Close(world);
        return probe.Frames;
    }

    [Fact]
    public void A_replayed_session_reads_the_same_on_every_frame()
    {
        using var dir = new TempDir();
        var path = dir.File("session.rec");
        var buildId = BuildIdentity.Compute(ResourceStore.DefaultAssetsDirectory());
        var writer = RecordingWriter.Create(path);
        var recorder = new RecordingBackend(new ScriptedDevice(), writer,
            w => RecordedOptions.Header(new RunOptions(), buildId, fromWindow: true, w.Screen, []));
        var recorded = Play(recorder);
        recorder.Finish("summary: done");
        recorder.Dispose();

        using var reader = RecordingReader.Open(path, buildId);
        var replayed = Play(new ReplayBackend(reader));

        Assert.Equal(12, recorded.Count);
        Assert.Equal(recorded, replayed);
        // The script did reach the game: the click's two edges on two frames, the resize, the readiness.
        Assert.Contains("down=True held=True up=False at=<100, 200>", recorded[1]);
        Assert.Contains("down=False held=False up=True at=<101, 201>", recorded[2]);
        Assert.Contains("screen=720x900 full=False/ focus=False", recorded[4]);
        Assert.Contains("ready=False", recorded[4]);
        Assert.Contains("ready=True", recorded[5]);
        Assert.Contains("pad=True padA=True padB=False right=True", recorded[3]);
        Assert.Contains("text=é\U0001F600 screen", recorded[2]);
        Assert.Contains("padB=True", recorded[5]);
        Assert.Contains("screen=1920x1080 full=True/ focus", recorded[8]);
    }
}
