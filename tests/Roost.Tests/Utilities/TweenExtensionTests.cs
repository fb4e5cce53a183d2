/*
 * Checks the tween helpers for image alpha, blend shapes and a multi-stage card jump. A tween
 * moves only when the world is stepped, so Run advances it by whole frames at 60 per second and
 * the tests look at the state between runs. The times passed to Run add up, which makes each check
 * depend on the runs before it.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class TweenExtensionTests
{
    static void Run(World world, float seconds)
    {
        // Rounding keeps 0.3 s at 18 frames even if the float product falls just short of a whole
        // number.
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) world.Step(1 / 60f);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TweenAlpha_changes_only_alpha_and_dies_by_target()
    {
        var world = new World();
        var canvas = UiObject.CreateCanvas("Canvas");
        var image = UiObject.CreateImage("fade", canvas.Transform, new Color(1, 0, 0, 1));
        var other = UiObject.CreateImage("killed", canvas.Transform, new Color(1, 1, 1, 1));

        image.TweenAlpha(0f, 1f);
        other.TweenAlpha(0f, 1f);
        Run(world, 0.5f);
        // Halfway through, only some progress is required, so the check doesn't depend on the
        // easing curve.
        Assert.InRange(image.Color.A, 0.01f, 0.99f);
        image.Color = new Color(0, 1, 0, image.Color.A); // recoloured mid-way: the tween keeps the new colour
        float killedAt = other.Color.A;
        // A result of 1 shows that the tween was registered with the image as its target and can
        // be found through it.
        Assert.Equal(1, world.Tweens.Kill(other));
        // This brings the total to 1.1 s, past the 1 s duration.
        Run(world, 0.6f);

        Assert.Equal(new Color(0, 1, 0, 0), image.Color);
        Assert.Equal(killedAt, other.Color.A);
    }

    [Fact]
    public void TweenBlendShape_reaches_its_target_and_refuses_a_missing_shape()
    {
        var world = new World();
        var mesh = new GameObject("face").AddComponent<SkinnedMeshRenderer>();
        mesh.BlendShapeCount = 2;

        mesh.TweenBlendShape(1, 20f, 80f, 0.5f);
        // The start weight applies at once, before any frame has run.
        Assert.Equal(20f, mesh.GetBlendShapeWeight(1));
        Run(world, 0.5f);
        Assert.Equal(80f, mesh.GetBlendShapeWeight(1));

        // The count is taken before the refused call, so comparing it afterwards shows that no
        // tween was left behind. With two shapes the valid indexes are 0 and 1.
        int active = world.Tweens.ActiveCount;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.TweenBlendShape(2, 50f, 0.5f));
        Assert.Contains("2 blend shapes", e.Message);
        Assert.Equal(active, world.Tweens.ActiveCount);
    }

    [Fact]
    public void TweenFancyJump_squashes_stretches_leans_jumps_and_settles()
    {
        var world = new World();
        var t = new GameObject("card").Transform;
        var end = new Vector3(4, 0, 0);
        var sequence = t.TweenFancyJump(end, 2f, 1f, 0.5f, 2f);

        Run(world, 0.3f);
        // The volume is kept: height 0.5 times √2 times √2 is 1. The stretch to height 2 below
        // balances in the same way, with √0.5 on both sides.
        AssertNear(new Vector3(MathF.Sqrt(2), 0.5f, MathF.Sqrt(2)), t.LocalScale);
        Run(world, 0.3f);
        AssertNear(new Vector3(MathF.Sqrt(0.5f), 2f, MathF.Sqrt(0.5f)), t.LocalScale);
        // Leaning towards +x tips the top over to the right: a turn of 15° about up × (+x) = −z.
        AssertNear(Vector3.Transform(Vector3.UnitY, Quat.AngleAxis(15, -Vector3.UnitZ)), t.Up);
        Run(world, 0.5f);
        Assert.True(t.Position.Y > 1f, $"mid-jump height {t.Position.Y}");
        Run(world, 0.8f);

        // By now 1.9 s have run; the sequence must be over, with the lean and the stretch undone.
        Assert.True(sequence.IsComplete);
        AssertNear(end, t.Position);
        AssertNear(Vector3.One, t.LocalScale);
        AssertNear(Vector3.UnitY, t.Up);
    }
}
