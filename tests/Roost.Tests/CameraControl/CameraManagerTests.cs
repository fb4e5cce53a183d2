/*
 * Checks camera switching, offset tweens and shakes by stepping a simulated world in fixed frames,
 * 60 to the second. The switch tests share a rig that sets out one virtual camera per tag and logs
 * the frame of the manager's blend callbacks; they read the outcome from camera priorities, that
 * log and the brain's position. The shake tests use a smaller rig and read the noise gains
 * instead. One step is run before the first switch or shake, and frames are counted from there.
 */
using Ark.Roost.CameraControl;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.CameraControl;

public class CameraManagerTests
{
    sealed class Rig
    {
        public readonly GameWorld Game = new();
        public readonly CameraManager Manager;
        public readonly CameraBrain Brain;
        public readonly Dictionary<string, VirtualCamera> Cameras = new();
        public readonly List<string> Events = new();

        /// <summary>
        /// Tags must be distinct: a repeated one would overwrite its entry in Cameras while the
        /// manager's list still received both cameras. The order of the tags becomes the order of
        /// that list, which decides the camera that is live at the start.
        /// </summary>
        public Rig(params string[] tags)
        {
            var world = Game.World;
            var main = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
            main.AddComponent<Camera>();
            Brain = main.AddComponent<CameraBrain>();
            using (world.BeginConstruction())
            {
                Manager = new GameObject(world, "Cameras").AddComponent<CameraManager>();
                Manager.cameraBrain = Brain;
                float x = 0;
                foreach (var tag in tags)
                {
                    var go = new GameObject(world, tag);
                    // Cameras stand at x 0, 10, 20 and so on, so the brain's x alone tells how far
                    // a linear blend has gone: 5 is half way from A to B.
                    go.Transform.Position = new Vector3(x, 0, -10);
                    x += 10;
                    var v = go.AddComponent<VirtualCamera>();
                    Cameras[tag] = v;
                    Manager.virtualCameras.Add(new VirtualCameraData(tag, v));
                }
            }
            // The frame number follows an @ so that a test can split it off and measure delays and
            // blend lengths in frames.
            Manager.StartCameraBlend = () => Events.Add($"start@{Game.World.Clock.FrameCount}");
            Manager.EndCameraBlend = () => Events.Add($"end@{Game.World.Clock.FrameCount}");
        }

        /// <summary>
        /// The result follows the order of the tags asked for. A tag the rig was not built with
        /// throws from the dictionary lookup.
        /// </summary>
        public int[] Priorities(params string[] tags) => tags.Select(t => Cameras[t].Priority).ToArray();
    }

    [Fact]
    public void The_first_listed_camera_is_live_and_unknown_tags_give_none()
    {
        var rig = new Rig("A", "B", "C");
        rig.Game.Step();
        Assert.Equal([1, 0, 0], rig.Priorities("A", "B", "C"));
        Assert.Same(rig.Cameras["B"], rig.Manager.GetCamera("B"));
        Assert.Null(rig.Manager.GetCamera("D"));
        Assert.Equal(rig.Cameras["A"].Transform.Position, rig.Brain.Transform.Position);
    }

    /// <summary>
    /// The 0.5 s delay is 30 frames and the 1 s blend is 60. The checks fall just before the delay
    /// ends, just after it, inside the blend and past its end.
    /// </summary>
    [Fact]
    public void A_switch_waits_its_delay_then_blends_for_its_duration_between_its_callbacks()
    {
        var rig = new Rig("A", "B", "C");
        rig.Game.Step();
        int start = rig.Game.World.Clock.FrameCount;
        rig.Manager.AssignCamera("B", 1f, 0.5f, CameraBlendStyle.Linear);

        rig.Game.Step(29); // just under the delay
        Assert.Empty(rig.Events);
        Assert.False(rig.Manager.IsBlending);
        Assert.Equal([1, 0, 0], rig.Priorities("A", "B", "C"));

        // 29 + 2 frames make 0.517 s, so the delay has run out. The priorities, the current tag
        // and the brain's default blend must have changed by the time the start callback is seen.
        rig.Game.Step(2);
        Assert.Single(rig.Events);
        Assert.True(rig.Manager.IsBlending);
        Assert.Equal([0, 1, 0], rig.Priorities("A", "B", "C"));
        Assert.Equal("B", rig.Manager.CurrentCameraTag);
        Assert.Equal(new CameraBlend(CameraBlendStyle.Linear, 1f), rig.Brain.DefaultBlend);
        rig.Game.Step(10);
        // About 10 of the blend's 60 frames have passed, which puts x near 1.7. The wide range
        // only asks that the view has left A and not yet reached B.
        float x = rig.Brain.Transform.Position.X;
        Assert.InRange(x, 0.5f, 9.5f); // on its way from A to B

        rig.Game.Step(60);
        Assert.False(rig.Manager.IsBlending);
        Assert.Equal(2, rig.Events.Count);
        // Both numbers count from the switch request. The spare frame in each range allows for
        // summed frame times that land just short of the mark.
        int startFrame = int.Parse(rig.Events[0].Split('@')[1]) - start;
        int endFrame = int.Parse(rig.Events[1].Split('@')[1]) - start;
        Assert.InRange(startFrame, 30, 31);
        Assert.InRange(endFrame - startFrame, 60, 61);
        Assert.Equal(10, rig.Brain.Transform.Position.X, 3);
    }

    [Fact]
    public void A_second_switch_replaces_the_first_whose_end_never_comes()
    {
        var rig = new Rig("A", "B", "C");
        rig.Game.Step();
        rig.Manager.AssignCamera("B", 1f, 0f, CameraBlendStyle.Linear);
        rig.Game.Step(30); // half way through B's blend
        // B's blend would end 30 frames from here. C waits 12 frames and then blends for 30, so
        // its end comes near frame 42, and the 80 frames stepped below outlast both: a leftover
        // end for B would show up in the log.
        rig.Manager.AssignCamera("C", 0.5f, 0.2f, CameraBlendStyle.EaseInOut);
        rig.Game.Step(20);
        Assert.True(rig.Manager.IsBlending); // C's blend has started
        Assert.Equal([0, 0, 1], rig.Priorities("A", "B", "C"));
        rig.Game.Step(60);
        Assert.False(rig.Manager.IsBlending);
        Assert.Equal(3, rig.Events.Count(e => e.StartsWith("start") || e.StartsWith("end")));
        Assert.Equal(["start", "start", "end"], rig.Events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void A_switch_to_an_unknown_tag_is_refused_and_the_live_camera_stays()
    {
        var rig = new Rig("A", "B");
        rig.Game.Step();
        // With no delay and a cut, a switch that went through would show in the priorities well
        // within the 10 frames that follow.
        rig.Manager.AssignCamera("Nope", 1, 0, CameraBlendStyle.Cut);
        rig.Game.Step(10);
        Assert.Equal([1, 0], rig.Priorities("A", "B"));
        Assert.Contains(rig.Game.Logged, m => m.Text.Contains("\"Nope\""));
    }

    [Fact]
    public void Camera_offsets_tween_and_move_the_view()
    {
        var game = new GameWorld();
        var world = game.World;
        var main = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var target = new GameObject(world, "Target").Transform;
        var rigObject = new GameObject(world, "V");
        rigObject.AddComponent<VirtualCamera>();
        var body = rigObject.AddComponent<CameraTransposer>();
        body.Follow = target;
        body.FollowOffset = new Vector3(0, 0, -10);
        var aim = rigObject.AddComponent<CameraComposer>();
        aim.LookAt = target;

        body.TweenCameraOffset(new Vector3(0, 5, -10), 0.5f).SetEase(Ease.Linear);
        aim.TweenCameraAimOffset(new Vector3(0, 2, 0), 0.5f).SetEase(Ease.Linear);
        game.Step(15);
        // 15 of the tween's 30 frames put the linear offset near 2.5.
        Assert.InRange(body.FollowOffset.Y, 2f, 3f);
        game.Step(30);
        Assert.Equal(new Vector3(0, 5, -10), body.FollowOffset);
        Assert.Equal(new Vector3(0, 2, 0), aim.TrackedObjectOffset);
        Assert.Equal(new Vector3(0, 5, -10), main.Transform.Position);
        // Looking from y 5 at y 2: down.
        Assert.True(Vector3.Transform(Vector3.UnitZ, main.Transform.Rotation).Y < 0);
        body.TweenCameraOffset(Vector3.Zero, 1f);
        // Kill returns how many tweens it stopped. The finished offset tween no longer counts, so
        // 1 is the tween started on the line above.
        Assert.Equal(1, world.Tweens.Kill(body)); // targeted at the body it changes
    }
}

public class CameraShakeTests
{
    /// <summary>
    /// Steps once after building, so the tests shake a rig that is already running.
    /// </summary>
    static (GameWorld Game, CameraShake Shake, CameraNoise Noise) Rig()
    {
        var game = new GameWorld();
        var go = new GameObject(game.World, "V");
        go.AddComponent<VirtualCamera>();
        var noise = go.AddComponent<CameraNoise>();
        var shake = go.AddComponent<CameraShake>();
        game.Step();
        return (game, shake, noise);
    }

    [Fact]
    public void A_smooth_shake_fades_in_frame_steps_and_ends_on_time()
    {
        var (game, shake, noise) = Rig();
        int done = 0;
        shake.OnComplete = () => done++;
        // 0.15 s is 9 frames, so each frame takes off about 3 / 9 = 0.33 and the gain stands near
        // 2.67 as soon as the call returns.
        shake.Shake(3, 0.15f, isSmooth: true);
        // The first step runs at once and takes off a frame's share.
        Assert.InRange(noise.AmplitudeGain, 2.5f, 3f);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            game.Step();
            seen.Add(noise.AmplitudeGain);
        }
        // Falling, not holding: each frame lower than the one before until it is 0.
        var fading = seen.TakeWhile(a => a > 0).ToList();
        // With the first share gone, about 8 steps remain and the last lands on 0, so 7 positive
        // readings are expected; up to 9 are allowed for rounding of the frame times.
        Assert.InRange(fading.Count, 7, 9);
        Assert.True(fading.Zip(fading.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(0, seen[^1]);
        Assert.Equal(1, done);
        Assert.Equal(1, noise.FrequencyGain);
    }

    [Fact]
    public void A_hard_shake_holds_its_intensity_until_its_time_is_up()
    {
        var (game, shake, noise) = Rig();
        shake.Shake(3, 2.5f, 0.15f, isSmooth: false);
        Assert.Equal(2.5f, noise.FrequencyGain);
        // 7 frames are 0.117 s, inside the 0.15 s shake; 5 more make 0.2 s, past it. The frequency
        // gain must then be back at 1 as well.
        game.Step(7);
        Assert.Equal(3, noise.AmplitudeGain);
        game.Step(5);
        Assert.Equal(0, noise.AmplitudeGain);
        Assert.Equal(1, noise.FrequencyGain);
    }

    [Fact]
    public void A_new_shake_restarts_and_disabling_stops_without_the_callback()
    {
        var (game, shake, noise) = Rig();
        int done = 0;
        shake.OnComplete = () => done++;
        shake.Shake(3, 0.15f, isSmooth: false);
        game.Step(6);
        shake.Shake(1, 0.3f, isSmooth: false);
        // The first shake would have ended 3 frames after the restart. At frame 10 of the second
        // shake's 18, an unchanged gain and no callback show that the old timer is gone.
        game.Step(10);
        Assert.Equal(1, noise.AmplitudeGain); // the second shake's strength, still running
        Assert.Equal(0, done);
        shake.Enabled = false;
        Assert.Equal(0, noise.AmplitudeGain);
        // Runs well past the 8 frames the shake had left, so a timer that survived the disabling
        // would call back here.
        game.Step(30);
        Assert.Equal(0, done);
    }
}
