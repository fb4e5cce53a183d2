/*
 * Checks the tutorial hand that walks a looping path of points, and the FtueUI object that
 * switches overlays by name. Path builds an inactive PathFtue with four corner points; a test
 * activates it to start the walk and then steps the GameWorld while reading the hand's position,
 * rotation and IsPressed. Deactivating it must cancel the movement and put the hand back. One test
 * calls InitPoints directly to check how a target in the 3D world is turned into a canvas
 * position.
 */
using Ark.Roost.UI.Ftue;
using Engine;

namespace Roost.Tests.UI.Ftue;

public class PathFtueTests
{
    readonly GameWorld _game = new();

    // Points A (up), B (down), C (down), D (up) at the corners of a 300-unit square, walked at 300 units a second.
    PathFtue Path(out RectTransform hand, float speed = 300f)
    {
        using var scope = _game.World.BeginConstruction();
        var canvas = UiObject.CreateCanvas("Canvas");
        var ftueObject = UiObject.Create("PathFtue", canvas.Transform);
        ftueObject.SetActive(false);
        var ftue = ftueObject.AddComponent<PathFtue>();
        hand = UiObject.CreateImage("Hand", ftueObject.Transform).RectTransform;
        ftue.handT = hand;
        var corners = new[] { new Vector2(0, 0), new Vector2(300, 0), new Vector2(300, 300), new Vector2(0, 300) };
        var press = new[] { false, true, true, false };
        for (int i = 0; i < 4; i++)
        {
            var target = UiObject.Create("ABCD"[i].ToString(), canvas.Transform).GetRectTransform();
            target.AnchoredPosition = corners[i];
            ftue.points.Add(new PathFtue.PathPoint { target = target.GameObject, shouldFingerPress = press[i], handSpeed = speed });
        }
        return ftue;
    }

    /// <summary>
    /// Matches exact coordinates, so a hand between corners gives an empty string. This relies on
    /// the movement ending precisely on its target.
    /// </summary>
    static string Corner(RectTransform hand) => hand.AnchoredPosition switch
    {
        { X: 0, Y: 0 } => "A",
        { X: 300, Y: 0 } => "B",
        { X: 300, Y: 300 } => "C",
        { X: 0, Y: 300 } => "D",
        _ => "",
    };

    [Fact]
    public void The_hand_walks_A_B_C_D_pressing_at_B_keeping_down_at_C_lifting_at_D_then_starts_again_at_A()
    {
        var ftue = Path(out var hand);
        ftue.GameObject.SetActive(true);
        Assert.Equal(new Vector2(0, 0), hand.AnchoredPosition);

        // What the hand does, as a list of changes: arrivals at corners and the finger going down or up.
        var events = new List<string>();
        // Starting from A keeps the hand's initial position out of the list, so the first entry is
        // the arrival at B.
        string lastCorner = "A";
        bool lastPressed = false;
        Quaternion atC = default;
        for (int f = 0; f < 60 * 6; f++)
        {
            _game.Step();
            var corner = Corner(hand);
            if (corner != "" && corner != lastCorner) events.Add(corner);
            // Has to run before lastCorner is updated, since it wants the rotation in the very
            // frame of arrival at C.
            if (corner == "C" && lastCorner != "C") atC = hand.LocalRotation;
            if (corner != "") lastCorner = corner;
            if (ftue.IsPressed != lastPressed) events.Add(ftue.IsPressed ? "down" : "up");
            lastPressed = ftue.IsPressed;
        }

        // Six seconds cover more than one round, so only the first eight changes are compared: one
        // full loop plus the start of the next.
        Assert.Equal(["B", "down", "C", "D", "up", "A", "B", "down"], events.Take(8));
        // The finger stays down on the way to C: the hand arrives turned to the pressed angle.
        var pressedAngle = Quat.Euler(30, 0, 15);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; a value near 1 means equal angles.
        Assert.True(MathF.Abs(Quaternion.Dot(atC, pressedAngle)) > 0.9999f, $"pressed at C, got {atC}");
    }

    [Fact]
    public void At_half_time_scale_the_hand_still_covers_its_speed_in_real_seconds()
    {
        var ftue = Path(out var hand);
        _game.World.Clock.TimeScale = 0.5f;
        ftue.GameObject.SetActive(true);

        _game.Step(30); // half a real second
        // Half a real second at 300 units a second is 150. Movement that followed the time scale
        // would have reached only 75.
        Assert.Equal(150f, hand.AnchoredPosition.X, 0);
        _game.Step(31);
        Assert.Equal(new Vector2(300, 0), hand.AnchoredPosition);
    }

    [Fact]
    public void Hidden_the_hand_stops_goes_back_to_the_first_point_finger_up_and_shown_again_starts_over()
    {
        var ftue = Path(out var hand);
        ftue.GameObject.SetActive(true);
        // The first 60 frames cover the 300 units to B, and 20 more land within the press there.
        _game.Step(60 + 20); // at B, mid-press
        Assert.True(ftue.IsPressed);

        ftue.GameObject.SetActive(false);
        Assert.Equal(new Vector2(0, 0), hand.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        Assert.False(_game.World.Tweens.IsTweening(PathFtue.TweenId));
        // These frames would reveal a movement that survived hiding and still pushed the hand.
        _game.Step(10);
        Assert.Equal(new Vector2(0, 0), hand.AnchoredPosition);

        ftue.GameObject.SetActive(true);
        _game.Step(30);
        // 150 units after half a second shows that the walk began at A again and did not resume
        // from B.
        Assert.Equal(150f, hand.AnchoredPosition.X, 0);
        Assert.False(ftue.IsPressed);
    }

    [Fact]
    public void A_world_target_is_placed_where_the_camera_sees_it_on_the_canvas()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        _game.Step();
        var ftue = Path(out _);
        // This target is a plain object without a RectTransform, so its place has to come from the
        // camera's view. Seen from (0, 0, -10), the origin is the view's centre, which is (0, 0)
        // on the canvas.
        ftue.points[1].target = new GameObject("Centre"); // at the origin, the middle of the view
        // The ftue object is still inactive, so the test supplies the canvas and calls InitPoints
        // itself.
        ftue.canvas = ftue.GetComponentInParent<Canvas>();

        ftue.InitPoints();

        Assert.Equal(0f, ftue.points[1].targetPos.X, 2);
        Assert.Equal(0f, ftue.points[1].targetPos.Y, 2);
    }

    [Fact]
    public void The_overlays_switch_by_name_and_a_missing_one_is_reported()
    {
        var scope = _game.World.BeginConstruction();
        var root = new GameObject("FtueUI");
        // The children exist before FtueUI starts up because it finds them by name. No
        // JoystickFtue child is made, which gives the last call below its warning.
        foreach (var name in new[] { "PathDragDropFtue", "DragFtue" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(root.Transform);
            child.SetActive(false);
        }
        var ui = root.AddComponent<FtueUI>();
        scope.Dispose();

        FtueUI.Instance!.DragFtue(true);
        ui.DragDropFtue(true);
        ui.DragDropFtue(false);
        ui.JoystickFtue(true);

        Assert.True(ui.dragFtue!.ActiveSelf);
        Assert.False(ui.pathDragDropFtue!.ActiveSelf);
        Assert.Contains(_game.Logged, m => m.Type == LogType.Warning && m.Text.Contains("JoystickFtue", StringComparison.Ordinal));
    }
}
