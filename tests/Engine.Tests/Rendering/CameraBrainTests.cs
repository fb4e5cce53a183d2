/*
 * Checks that CameraBrain drives the real camera from the virtual camera with the highest
 * priority, blends when that changes, and passes noise on. Each test builds a Rig, adds virtual
 * cameras with VCam and steps a TestWorld; the camera's transform is read only after a step, as
 * that is when the brain writes it.
 */
namespace Engine.Tests.Rendering;

public class CameraBrainTests
{
    static VirtualCamera VCam(World world, string name, Vector3 position, int priority, float fov = 60)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// The brain sits on the same object as the Camera it drives, so tests read the result from
    /// cam.
    /// </summary>
    static (Camera cam, CameraBrain brain) Rig(World world, CameraBlend blend)
    {
        var go = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (cam, brain);
    }

    [Fact]
    public void Highest_priority_is_live_and_the_first_one_is_cut_to()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var (cam, brain) = Rig(world, new CameraBlend(CameraBlendStyle.Linear, 1));
        VCam(world, "Main", new Vector3(0, 5, -10), 1, fov: 40);
        VCam(world, "Side", new Vector3(8, 5, -10), 0);

        tw.Step();

        Assert.Equal("Main", brain.ActiveCamera!.Name);
        // The default blend lasts a second, yet with no earlier view to blend from the first
        // camera is taken over at once.
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);
        Assert.Equal(40, cam.FieldOfView, 4);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 30, 4f)]
    [InlineData(CameraBlendStyle.EaseInOut, 30, 4f)]
    [InlineData(CameraBlendStyle.EaseIn, 30, 2f)]
    [InlineData(CameraBlendStyle.Cut, 1, 8f)]
    public void Switching_priority_blends_over_the_default_blend(CameraBlendStyle style, int frames, float x)
    {
        var tw = new TestWorld();
        var world = tw.World;
        var (cam, brain) = Rig(world, new CameraBlend(style, 1));
        var main = VCam(world, "Main", new Vector3(0, 5, -10), 1);
        var side = VCam(world, "Side", new Vector3(8, 5, -10), 0);
        tw.Step();

        // Lowering one and raising the other before the same step makes for a single switch, from
        // x = 0 to x = 8.
        main.Priority = 0;
        side.Priority = 1;
        tw.Step(); // the switch frame still shows the old view
        tw.Step(frames);

        // Halfway through the one second, Linear and EaseInOut are both at 0.5 × 8 = 4, while
        // EaseIn has covered only a quarter, 2. Cut is at 8 after a single frame.
        Assert.Equal(x, cam.Transform.Position.X, 2);
        tw.Step(61);
        Assert.False(brain.IsBlending);
        Assert.Equal(8, cam.Transform.Position.X, 4);
    }

    [Fact]
    public void Noise_shakes_within_its_amplitude_and_stops_at_zero_gain()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var (cam, _) = Rig(world, CameraBlend.Cut);
        var v = VCam(world, "Main", Vector3.Zero, 1);
        var noise = v.GameObject.AddComponent<CameraNoise>();

        noise.AmplitudeGain = 3;
        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            tw.Step();
            // The largest offset over 30 frames is kept, since the shake may pass close to zero on
            // any single one.
            furthest = MathF.Max(furthest, cam.Transform.Position.Length());
        }
        Assert.InRange(furthest, 0.01f, 3 * noise.PositionAmplitude * 1.5f);

        // One step without gain must bring back the exact pose, so the shake may not pile up in
        // the camera's transform.
        noise.AmplitudeGain = 0;
        tw.Step();
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
    }
}
