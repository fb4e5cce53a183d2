/*
 * Tests haptic pulses: the lock that drops a pulse asked for too soon, the vibration setting, the
 * preset numbers and the rumble sent to an attached sink. Setup creates a fresh world with a
 * HapticManager component; tests then call the static Haptic method and read what arrived in the
 * world's Haptics.Pulses. The lock is static state cleared as frames pass, so the number and
 * length of the steps between two calls decide whether the second one plays.
 */
using Ark.Roost.Haptic;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Haptic;

public class HapticManagerTests
{
    /// <summary>
    /// Stands in for a real output device and keeps the rumbles in order of arrival.
    /// </summary>
    sealed class RumbleLog : IHapticsSink
    {
        public readonly List<HapticRumble> Rumbles = new();
        public void Rumble(HapticRumble rumble) => Rumbles.Add(rumble);
    }

    static (GameWorld gw, HapticManager manager) Setup()
    {
        var gw = new GameWorld();
        var manager = new GameObject(gw.World, "HapticManager").AddComponent<HapticManager>();
        return (gw, manager);
    }

    // The second pulse is asked for after the given frames; the window is 0.05 s of real time.
    [Theory]
    [InlineData(0.02f, 1, 1f, 1)]
    [InlineData(1 / 60f, 2, 1f, 1)]
    [InlineData(1 / 60f, 4, 1f, 2)]
    [InlineData(0.05f, 1, 1f, 2)]
    [InlineData(1 / 60f, 4, 0f, 2)]
    public void A_second_pulse_within_the_lock_window_is_dropped(float frame, int frames, float timeScale, int expected)
    {
        var (gw, _) = Setup();
        // A scale of 0 stops game time, yet the second pulse still plays after four frames,
        // because the window is measured in real time.
        gw.World.Clock.TimeScale = timeScale;
        gw.Step();

        HapticManager.Haptic(HapticType.LightImpact);
        // Steps the world directly since the frame length varies by case. Two frames of 1/60 s
        // make 0.033 s and the pulse is dropped; four make 0.067 s and it plays. A single frame of
        // 0.05 s also plays, so the window's end is already open.
        for (int i = 0; i < frames; i++) gw.World.Step(frame);
        HapticManager.Haptic(HapticType.HeavyImpact);

        var pulses = gw.World.Haptics.Pulses;
        Assert.Equal(expected, pulses.Count);
        Assert.Equal((int)HapticType.LightImpact, pulses[0].Preset);
        if (expected == 2) Assert.Equal((int)HapticType.HeavyImpact, pulses[1].Preset);
    }

    [Fact]
    public void With_vibration_off_nothing_plays_and_no_lock_is_taken_and_switching_it_on_confirms_with_a_medium_pulse()
    {
        var (gw, _) = Setup();
        gw.Step();
        // Writing the raw key changes the setting without the confirming pulse that the
        // VibrationState property plays below.
        PlayerPrefs.SetInt("VibrationState", 0);

        HapticManager.Haptic(HapticType.SoftImpact);
        Assert.Empty(gw.World.Haptics.Pulses);
        // No frame runs between the refused pulse and the switch back on, so a lock taken here
        // would swallow the confirmation.
        Assert.False(HapticManager.IsLocked);

        PlayerPrefKeys.VibrationState = true;
        var pulse = Assert.Single(gw.World.Haptics.Pulses);
        Assert.Equal((int)HapticType.MediumImpact, pulse.Preset);
        Assert.True(HapticManager.IsLocked);
    }

    [Theory]
    [InlineData(HapticType.LightImpact, false, 4)]
    [InlineData(HapticType.SoftImpact, false, 8)]
    [InlineData(HapticType.None, false, 9)]
    [InlineData(HapticType.HeavyImpact, true, 0)]
    [InlineData(HapticType.Failure, true, 0)]
    public void The_preset_played_is_the_type_number_except_on_phones(HapticType type, bool android, int preset)
    {
        var (gw, _) = Setup();
        // Set after Setup, because creating the world resets the game's statics.
        HapticManager.RunsOnAndroid = android;

        HapticManager.Haptic(type);

        // Off Android the preset is the enum's number, with None giving 9. On Android both tested
        // types give 0.
        Assert.Equal(preset, Assert.Single(gw.World.Haptics.Pulses).Preset);
    }

    [Theory]
    [InlineData(HapticType.LightImpact, true)]
    [InlineData(HapticType.HeavyImpact, true)]
    [InlineData(HapticType.None, false)]
    public void An_attached_backend_gets_one_rumble_per_known_preset(HapticType type, bool rumbles)
    {
        var (gw, _) = Setup();
        var sink = new RumbleLog();
        gw.World.Haptics.Sink = sink;
        // Three steps give the pulse a frame number that differs from a default of 0.
        gw.Step(3);

        HapticManager.Haptic(type);

        var pulse = Assert.Single(gw.World.Haptics.Pulses);
        Assert.Equal(3, pulse.Frame);
        Assert.Equal(gw.World.Clock.RealTime, pulse.RealTime);
        // None is still recorded as a pulse, but its preset has no rumble, so the sink must stay
        // empty.
        Assert.Equal(rumbles, HapticsDevice.TryGetRumble((int)type, out var expected));
        if (rumbles) Assert.Equal(expected, Assert.Single(sink.Rumbles));
        else Assert.Empty(sink.Rumbles);
    }

    [Fact]
    public void The_pulse_strengths_grow_from_light_to_heavy()
    {
        HapticsDevice.TryGetRumble((int)HapticType.LightImpact, out var light);
        HapticsDevice.TryGetRumble((int)HapticType.MediumImpact, out var medium);
        HapticsDevice.TryGetRumble((int)HapticType.HeavyImpact, out var heavy);
        // Strength is compared as the sum of both motors, so one motor alone may be weaker in a
        // stronger preset.
        Assert.True(light.LowMotor + light.HighMotor < medium.LowMotor + medium.HighMotor);
        Assert.True(medium.LowMotor + medium.HighMotor < heavy.LowMotor + heavy.HighMotor);
        // Presets 0 to 8 must each have a rumble within motor range 0 to 1 and lasting 0.01 to 0.5
        // s.
        for (int preset = 0; preset <= 8; preset++)
        {
            Assert.True(HapticsDevice.TryGetRumble(preset, out var r));
            Assert.InRange(r.LowMotor, 0f, 1f);
            Assert.InRange(r.HighMotor, 0f, 1f);
            Assert.InRange(r.Duration, 0.01f, 0.5f);
        }
    }

    [Fact]
    public void The_manager_survives_a_level_load_and_keeps_clearing_the_lock()
    {
        var gw = new GameWorld();
        var world = gw.World;
        HapticManager? manager = null;
        // The manager is created only by the Boot scene, so after Level loads it can be alive only
        // if it was carried across.
        world.Scenes.Register("Boot", _ => manager = new GameObject(world, "HapticManager").AddComponent<HapticManager>());
        world.Scenes.Register("Level", _ => new GameObject(world, "Board"));
        world.Scenes.LoadScene("Boot");
        Assert.True(world.Haptics.IsInitialized);

        world.Scenes.LoadScene("Level");
        gw.Step();
        Assert.True(manager.IsAlive());

        HapticManager.Haptic(HapticType.LightImpact);
        // Four frames outlast the 0.05 s window, so the second pulse plays only if something still
        // clears the lock after the load.
        gw.Step(4);
        HapticManager.Haptic(HapticType.LightImpact);
        Assert.Equal(2, world.Haptics.Pulses.Count);
    }

    [Fact]
    public void A_fresh_world_starts_unlocked()
    {
        var (gw, _) = Setup();
        HapticManager.Haptic(HapticType.LightImpact);
        Assert.True(HapticManager.IsLocked);

        // The lock from the first world is still held here with no frame run, so only the reset in
        // the new GameWorld can let the next pulse through.
        var (next, _) = Setup();
        HapticManager.Haptic(HapticType.LightImpact);
        Assert.Single(next.World.Haptics.Pulses);
    }
}
