/*
 * Checks the tweens that move, scale, rotate, punch, shake and jump a transform, plus the alpha
 * tween on a colour. The tests create their own worlds, start one or more tweens and step until a
 * chosen time or until completion. Rotations are compared through the angle between two
 * quaternions, because equal rotations can have different components. The punch and shake theory
 * shares one list of effect names with the switch that plays them.
 */
namespace Engine.Tests.Tweening;

public class TransformTweenTests
{
    static readonly Vector3 StartPosition = new(1, 2, 3);
    static readonly Vector3 StartScale = new(2, 2, 2);
    static readonly Quaternion StartRotation = Quat.Euler(10, 20, 30);

    /// <summary>
    /// Starts from values that are neither zero nor identity, so an effect that returned to a
    /// default instead of to its start would be caught.
    /// </summary>
    static TweenWorld Placed(int seed = 1)
    {
        var w = new TweenWorld(seed);
        w.Transform.LocalPosition = StartPosition;
        w.Transform.LocalScale = StartScale;
        w.Transform.LocalRotation = StartRotation;
        return w;
    }

    /// <summary>
    /// The absolute value treats q and -q as the same rotation. The clamp stops rounding from
    /// pushing the dot product above 1, where Acos returns NaN. The result is in degrees, from 0 to
    /// 180, so whole extra turns do not show.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathf.Rad2Deg;

    public static TheoryData<string> Effects() => new(
        "punch position", "punch scale", "punch rotation", "shake position", "shake rotation", "shake scale");

    /// <summary>
    /// The names must match those in Effects. "shake scale" is handled by the default arm, so a
    /// name added there without an arm here would quietly test ShakeScale.
    /// </summary>
    static Tween Play(Transform t, string effect) => effect switch
    {
        "punch position" => t.PunchPosition(new Vector3(0.5f, 0, 0), 0.3f),
        "punch scale" => t.PunchScale(new Vector3(0.13f), 0.2f, 3, 0.5f),
        "punch rotation" => t.PunchRotation(new Vector3(0, 0, 30), 0.4f),
        "shake position" => t.ShakePosition(0.5f, 0.3f),
        "shake rotation" => t.ShakeRotation(0.3f, new Vector3(0, 0, 25)),
        _ => t.ShakeScale(0.25f, 0.2f, 20, 180, fadeOut: false),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Punches_and_shakes_move_and_end_exactly_where_they_started(string effect)
    {
        var w = Placed();
        var t = Play(w.Transform, effect);
        float moved = 0;
        w.StepUntil(() =>
        {
            // Adds up units and degrees, which is fine because the sum only has to show that
            // something moved. It keeps the largest value seen, as the last frame is back at the
            // start.
            moved = MathF.Max(moved, Vector3.Distance(w.Transform.LocalPosition, StartPosition)
                + Vector3.Distance(w.Transform.LocalScale, StartScale) + Angle(w.Transform.LocalRotation, StartRotation));
            return t.IsComplete;
        });
        Assert.True(moved > 0.01f, $"{effect} never moved");
        Assert.Equal(StartPosition, w.Transform.LocalPosition);
        Assert.Equal(StartScale, w.Transform.LocalScale);
        Assert.True(Angle(w.Transform.LocalRotation, StartRotation) < 1e-3f);
    }

    /// <summary>
    /// A strength of 0.13 on a scale of 1 must peak at 1.13. With full elasticity the backswing is
    /// half of that, 0.065, so the lowest scale is 0.935. Steps of 0.2 / 400 = 0.0005 s sample the
    /// curve finely enough to catch both extremes to three decimals.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 0.065f)] // two swings: the backswing is half as strong, at full elasticity
    [InlineData(10, 0f, 0f)]     // no elasticity: no backswing below the start
    public void A_punch_reaches_its_strength_then_swings_back_by_elasticity(int vibrato, float elasticity, float expectedDip)
    {
        var w = new TweenWorld();
        var t = w.Transform.PunchScale(new Vector3(0.13f), 0.2f, vibrato, elasticity);
        float max = 1, min = 1;
        w.StepUntil(() =>
        {
            max = MathF.Max(max, w.Transform.LocalScale.X);
            min = MathF.Min(min, w.Transform.LocalScale.X);
            return t.IsComplete;
        }, 0.2f / 400);
        Assert.Equal(1.13f, max, 3);
        Assert.Equal(1 - expectedDip, min, 3);
    }

    [Fact]
    public void Shakes_follow_the_world_seed_and_stay_within_their_strength()
    {
        // Records the position after every frame in a world of its own, so two runs with the same
        // seed draw from the same random state and must match point for point.
        List<Vector3> Path(int seed)
        {
            var w = new TweenWorld(seed);
            var t = w.Transform.ShakePosition(0.5f, new Vector3(0.4f, 0.2f, 0));
            var path = new List<Vector3>();
            w.StepUntil(() =>
            {
                path.Add(w.Transform.LocalPosition);
                return t.IsComplete;
            });
            return path;
        }

        var first = Path(7);
        Assert.Equal(first, Path(7));
        Assert.NotEqual(first, Path(8));
        // The strength is a limit per axis, and a zero strength has to leave that axis at exactly
        // 0.
        Assert.All(first, p => Assert.True(MathF.Abs(p.X) <= 0.4f && MathF.Abs(p.Y) <= 0.2f && p.Z == 0, p.ToString()));
    }

    /// <summary>
    /// The height follows a parabola within a hop: a quarter of the way through a single jump it is
    /// 4 × 0.25 × 0.75 = 0.75. With two jumps a quarter of the time is the middle of the first hop,
    /// so y is 1, and half the time is the landing between hops, so y is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 1f, 1f)]
    [InlineData(1, 0.25f, 0.5f, 0.75f)]
    [InlineData(2, 0.25f, 0.5f, 1f)]
    [InlineData(2, 0.5f, 1f, 0f)]
    public void Jumps_hop_over_the_straight_path(int jumps, float seconds, float x, float y)
    {
        var w = new TweenWorld();
        var t = w.Transform.JumpTo(new Vector3(2, 0, 0), 1, jumps, 1).SetEase(Ease.Linear);
        w.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(x, w.Transform.Position.X, 5);
        Assert.Equal(y, w.Transform.Position.Y, 5);
        // Four more steps add a full second, enough to end the jump from any of the rows; the
        // landing must be exact.
        w.Step(4, 0.25f);
        Assert.Equal(new Vector3(2, 0, 0), w.Transform.Position);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// The rotation starts at identity and ease is linear, so the expected angle is the travelled
    /// angle times the elapsed fraction. Fast turns 270° into -90°, hence -45° at half time, while
    /// FastBeyond360 keeps the full 720° and stands at 180° after a quarter.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 270f, 0.5f, -45f)]          // the short way round
    [InlineData(RotateMode.FastBeyond360, 720f, 0.25f, 180f)] // the long way, twice round
    [InlineData(RotateMode.LocalAxisAdd, -180f, 0.5f, -90f)]
    [InlineData(RotateMode.WorldAxisAdd, 90f, 1f, 90f)]
    public void Rotation_modes(RotateMode mode, float z, float seconds, float expectedZ)
    {
        var w = new TweenWorld();
        w.Transform.LocalRotateTo(new Vector3(0, 0, z), 1, mode).SetEase(Ease.Linear);
        w.Step((int)(seconds / 0.25f), 0.25f);
        Assert.True(Angle(w.Transform.LocalRotation, Quat.Euler(0, 0, expectedZ)) < 0.01f,
            $"at {Quat.ToEuler(w.Transform.LocalRotation)}");
    }

    /// <summary>
    /// The order of the product tells the modes apart: a turn about the object's own axes is
    /// multiplied on the right, one about the outer axes on the left. Starting from a 90° yaw makes
    /// the two results differ.
    /// </summary>
    [Fact]
    public void Axis_adds_turn_about_own_or_outer_axes()
    {
        var w = new TweenWorld();
        w.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        w.Transform.LocalRotateTo(new Vector3(90, 0, 0), 0.5f, RotateMode.LocalAxisAdd);
        var other = new GameObject(w.World, "Other").Transform;
        other.LocalRotation = Quat.Euler(0, 90, 0);
        other.RotateTo(new Vector3(90, 0, 0), 0.5f, RotateMode.WorldAxisAdd);
        w.Step(1, 0.5f);
        Assert.True(Angle(w.Transform.LocalRotation, Quat.Euler(0, 90, 0) * Quat.Euler(90, 0, 0)) < 0.01f);
        Assert.True(Angle(other.Rotation, Quat.Euler(90, 0, 0) * Quat.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void An_incremental_spin_keeps_turning_the_same_way()
    {
        var w = new TweenWorld();
        w.Transform.LocalRotateTo(new Vector3(0, 0, 360), 1, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Each loop has to build on the last: 5 × 0.3 = 1.5 s of a one-second full turn leaves
        // 180°.
        w.Step(5, 0.3f); // 1.5 turns
        Assert.True(Angle(w.Transform.LocalRotation, Quat.Euler(0, 0, 180)) < 0.01f);
    }

    /// <summary>
    /// Three tweens run on one transform, so a tween that wrote back the whole vector it read at
    /// its start would undo the others. World x 12 under a parent at 10 means local x 2. The
    /// delayed z needs 0.25 + 1 = 1.25 s, which is what the five steps give.
    /// </summary>
    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_other_tweens()
    {
        var w = new TweenWorld();
        var parent = new GameObject(w.World, "Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        w.Transform.SetParent(parent, false);
        w.Transform.MoveXTo(12, 1);
        w.Transform.LocalMoveYTo(3, 0.5f);
        w.Transform.LocalMoveZTo(-1, 1).SetDelay(0.25f);
        w.Step(5, 0.25f);
        Assert.Equal(new Vector3(12, 3, -1), w.Transform.Position);
        Assert.Equal(new Vector3(2, 3, -1), w.Transform.LocalPosition);
    }

    [Fact]
    public void Moves_scales_and_quaternion_rotations_arrive()
    {
        var w = new TweenWorld();
        w.Transform.MoveTo(new Vector3(1, 2, 3), 0.5f);
        w.Transform.ScaleTo(3, 0.5f);
        w.Transform.RotateQuaternionTo(Quat.Euler(0, 45, 0), 0.5f);
        w.Step(30);
        Assert.Equal(new Vector3(1, 2, 3), w.Transform.Position);
        Assert.Equal(new Vector3(3), w.Transform.LocalScale);
        Assert.True(Angle(w.Transform.Rotation, Quat.Euler(0, 45, 0)) < 1e-3f);
    }

    /// <summary>
    /// The setter receives a whole colour, so the tween must take the other channels from the
    /// current value on every write. After the swap to green at half alpha, the end has to be green
    /// with alpha 0; a colour remembered from the start would bring red back.
    /// </summary>
    [Fact]
    public void An_alpha_tween_keeps_colour_changes_made_while_it_runs()
    {
        var w = new TweenWorld();
        var box = new Box { C = Color.Red };
        Tweens.Alpha(w.Object, () => box.C, c => box.C = c, 0, 1).SetEase(Ease.Linear);
        w.Step(2, 0.25f);
        Assert.Equal(0.5f, box.C.A, 5);
        box.C = Color.Green with { A = box.C.A };
        w.Step(2, 0.25f);
        Assert.Equal(Color.Green with { A = 0 }, box.C);
        // A finished tween is no longer found by its target, so nothing is left to kill.
        Assert.Equal(0, w.Tweens.Kill(w.Object));
    }
}
