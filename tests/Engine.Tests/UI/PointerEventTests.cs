/*
 * Plays pointer presses, moves and releases through a UiTestWorld and checks which handlers get
 * which events, in which order. A press starts at the graphic hit and goes up the parents to the
 * nearest object that handles it, so labels and images can lie over a button without blocking it.
 * Most button tests use Fixture and its path strings; the others build their own scene and record
 * events in lists or counters. Down, Move and Up take screen positions.
 */
namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The fixture's button spans 400 to 600 by 450 to 550, so this point is inside it and the next
    /// one well outside.
    /// </summary>
    static readonly Vector2 OnButton = new(500, 500);
    static readonly Vector2 OffButton = new(100, 100);

    sealed class Fixture
    {
        public readonly UiTestWorld T = new(1000, 1000);
        public readonly Canvas Canvas;
        public readonly Button Button;
        public int Clicks;

        public Fixture()
        {
            Canvas = UiObject.CreateCanvas("Canvas");
            // This counting listener is added first, so it runs before listeners a test adds
            // later.
            Button = UiObject.CreateButton("Play", Canvas.Transform, () => Clicks++);
            Button.GameObject.GetRectTransform().Center(new Vector2(200, 100));
            // The label over the button is what the pointer hits; the press still reaches the button.
            UiObject.CreateLabel("Text", Button.Transform, "PLAY").GameObject.GetRectTransform().Stretch();
            T.Step();
        }

        /// <summary>Runs a pointer path: "d" down, "m" move, "u" up, each followed by B (on the button) or O (off it).</summary>
        public void Run(string path)
        {
            // In "dB mO uB" the first letter of each step picks the action and the second the
            // place.
            foreach (var step in path.Split(' '))
            {
                var at = step[1] == 'B' ? OnButton : OffButton;
                switch (step[0])
                {
                    case 'd': T.Down(at); break;
                    case 'm': T.Move(at); break;
                    case 'u': T.Up(at); break;
                }
            }
        }
    }

    /// <summary>
    /// Only the two ends of the path matter: leaving the button and coming back before the release
    /// still clicks, while a press begun outside does not, even if it is released on the button.
    /// </summary>
    [Theory]
    [InlineData("dB uB", 1)]
    [InlineData("dB uO", 0)]
    [InlineData("dO uB", 0)]
    [InlineData("dO mB uB", 0)]
    [InlineData("dB mO mB uB", 1)]
    [InlineData("dB uB dB uB", 2)]
    public void Click_needs_press_and_release_over_the_button(string path, int clicks)
    {
        var f = new Fixture();
        f.Run(path);
        Assert.Equal(clicks, f.Clicks);
    }

    [Theory]
    [InlineData("button flag")]
    [InlineData("canvas group above")]
    [InlineData("button component disabled")]
    public void Non_interactable_button_does_not_click(string how)
    {
        var f = new Fixture();
        switch (how)
        {
            case "button flag": f.Button.Interactable = false; break;
            // The group sits on the canvas, so the button has to take its state from a parent.
            case "canvas group above": f.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "button component disabled": f.Button.Enabled = false; break;
        }
        f.Run("dB uB");
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void Button_tint_follows_press_and_interactable_state()
    {
        var f = new Fixture();
        // Looks the colour up in a freshly built draw list. Comparing the owning object skips the
        // label, which is a separate child object.
        Color TintOfButtonImage() => f.T.Ui.BuildDrawList().First(i => i.Graphic.GameObject == f.Button.GameObject).Color;

        Assert.Equal(f.Button.NormalColor, TintOfButtonImage());
        f.T.Down(OnButton);
        Assert.Equal(f.Button.PressedColor, TintOfButtonImage());
        f.T.Up(OnButton);
        // Moved away, so the colour read is that of a button neither pressed nor under the
        // pointer.
        f.T.Move(OffButton);
        Assert.Equal(f.Button.NormalColor, TintOfButtonImage());
        f.Button.Interactable = false;
        Assert.Equal(f.Button.DisabledColor, TintOfButtonImage());
    }

    [Fact]
    public void Trigger_pointer_down_fires_on_press_with_positions_and_up_goes_to_the_pressed_element()
    {
        var t = new UiTestWorld(1000, 1000);
        var canvas = UiObject.CreateCanvas("Canvas");
        // Fully transparent, yet it must still take the press.
        var overlay = UiObject.CreateImage("FullscreenTapToStart", canvas.Transform, Color.Clear);
        overlay.GameObject.GetRectTransform().Stretch();
        UiObject.CreateLabel("Hint", overlay.Transform, "TAP TO START");
        var trigger = overlay.GameObject.AddComponent<EventTrigger>();
        var downs = new List<(Vector2 Pos, Vector2 Press)>();
        var ups = new List<Vector2>();
        trigger.Add(EventTriggerType.PointerDown, d => downs.Add((d.Position, d.PressPosition)));
        trigger.Add(EventTriggerType.PointerUp, d => ups.Add(d.Position));
        t.Step();

        t.Down(new Vector2(500, 500)); // on the child label: no handler there, so the trigger above takes it
        Assert.Equal([(new Vector2(500, 500), new Vector2(500, 500))], downs);
        t.Move(new Vector2(600, 500));
        // Moving with the pointer held must not send another down.
        Assert.Single(downs);
        // The overlay shrinks to 495 to 505 around the centre, so the release at x 600 misses it.
        // PointerUp still arrives, because it goes to the element that took the press.
        overlay.GameObject.GetRectTransform().Center(new Vector2(10, 10)); // released away from it
        t.Up(new Vector2(600, 500));
        Assert.Equal([new Vector2(600, 500)], ups);
    }

    [Fact]
    public void Press_goes_to_the_nearest_handler_only()
    {
        var t = new UiTestWorld(1000, 1000);
        var canvas = UiObject.CreateCanvas("Canvas");
        var back = UiObject.CreateImage("Back", canvas.Transform);
        back.GameObject.GetRectTransform().Stretch();
        int triggerDowns = 0, clicks = 0;
        back.GameObject.AddComponent<EventTrigger>().Add(EventTriggerType.PointerDown, _ => triggerDowns++);
        var button = UiObject.CreateButton("Btn", back.Transform, () => clicks++);
        t.Step();

        t.Tap(UiTestWorld.CentreOf(button));
        // The button takes the press, so the trigger on its parent hears nothing, although it lies
        // on the way up.
        Assert.Equal((0, 1), (triggerDowns, clicks));
        // This point is on the background only, so now the trigger fires and the clicks stay at 1.
        t.Tap(new Vector2(50, 50));
        Assert.Equal((1, 1), (triggerDowns, clicks));
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_on_release()
    {
        var t = new UiTestWorld(1000, 1000);
        var canvas = UiObject.CreateCanvas("Canvas");
        var pad = UiObject.CreateImage("Pad", canvas.Transform);
        pad.GameObject.GetRectTransform().Stretch();
        var seen = new List<string>();
        var trigger = pad.GameObject.AddComponent<EventTrigger>();
        // Enter and exit are left out because they follow the pointer's position and would mix
        // into the press and drag sequence.
        foreach (var type in Enum.GetValues<EventTriggerType>())
            if (type is not (EventTriggerType.PointerEnter or EventTriggerType.PointerExit))
                trigger.Add(type, _ => seen.Add(type.ToString()));
        t.Step();

        t.Down(new Vector2(500, 500));
        t.Move(new Vector2(505, 500)); // under the threshold
        t.Move(new Vector2(530, 500));
        t.Move(new Vector2(560, 500));
        t.Up(new Vector2(560, 500));

        // The 5 pixel move adds nothing. The move to 530, 30 pixels from the press, gives both
        // BeginDrag and the first Drag, and the move to 560 the second. The release is still over
        // the pad, so it also clicks, and EndDrag comes last.
        Assert.Equal(["PointerDown", "BeginDrag", "Drag", "Drag", "PointerUp", "PointerClick", "EndDrag"], seen);
    }

    /// <summary>
    /// Counts frames, to show whether the world kept updating after an exception.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Fails in a component handler, next to the listener that fails inside OnClick, so both routes
    /// are covered.
    /// </summary>
    sealed class ThrowsOnDown : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData data) => throw new InvalidOperationException("down broke");
    }

    [Fact]
    public void Throwing_listeners_are_logged_and_the_frame_goes_on()
    {
        var f = new Fixture();
        var ticker = new GameObject(f.T.World, "Ticker").AddComponent<Ticker>();
        bool secondRan = false;
        // Placed between the counting listener and the one below, so secondRan shows that the rest
        // of the list still runs.
        f.Button.OnClick.AddListener(() => throw new InvalidOperationException("click broke"));
        f.Button.OnClick.AddListener(() => secondRan = true);
        f.Button.GameObject.AddComponent<ThrowsOnDown>();
        f.T.Step();
        // Read after the setup frame, so only the frames of the path are counted.
        int before = ticker.Updates;

        f.Run("dB uB");

        Assert.True(secondRan);
        Assert.Equal(1, f.Clicks);
        // The press and the release each run one frame, and neither may be lost to its exception.
        Assert.Equal(before + 2, ticker.Updates);
        Assert.Equal(["InvalidOperationException: down broke", "InvalidOperationException: click broke"],
            f.T.Logged.Where(m => m.Type == LogType.Exception).Select(m => m.Text));
    }

    [Fact]
    public void Enter_and_exit_reach_every_element_between_old_and_new_target()
    {
        var t = new UiTestWorld(1000, 1000);
        var canvas = UiObject.CreateCanvas("Canvas");
        var seen = new List<string>();
        // The name is captured by both listeners, so each entry in the shared list tells which
        // element it came from.
        Image Make(string name, Transform parent, Vector2 size)
        {
            var img = UiObject.CreateImage(name, parent);
            img.GameObject.GetRectTransform().Center(size);
            var tr = img.GameObject.AddComponent<EventTrigger>();
            tr.Add(EventTriggerType.PointerEnter, _ => seen.Add("enter " + name));
            tr.Add(EventTriggerType.PointerExit, _ => seen.Add("exit " + name));
            return img;
        }
        var outer = Make("Outer", canvas.Transform, new Vector2(400, 400));
        Make("Inner", outer.Transform, new Vector2(100, 100));
        // Starts the pointer outside both elements, so the next move enters them together.
        t.Move(new Vector2(10, 10));

        t.Move(new Vector2(500, 500));
        // Outer spans 300 to 700 and Inner 450 to 550, so x 650 leaves Inner only. Outer contains
        // both the old and the new target and must get neither an exit nor a second enter.
        t.Move(new Vector2(650, 500));
        t.Move(new Vector2(10, 10));

        Assert.Equal(["enter Inner", "enter Outer", "exit Inner", "exit Outer"], seen);
    }
}
