/*
 * Drives the settings panel and the mute toggle with simulated taps on an opened level, then
 * checks the stored preference, the listener volume, the vibration pulse count and the visible
 * widgets against each other. A test that needs a stored preference writes it before OpenLevel,
 * because the interface takes its starting state from it. The sound switch and the mute toggle
 * share the SoundStatus preference, so a change through one has to show on the other.
 */
using Ark.Roost.UI;
using Engine;

namespace Game.Tests.Interface;

public class SettingsTests
{
    /// <summary>
    /// Compares world positions within 0.01, so a knob still on its way to the mark does not count
    /// as there.
    /// </summary>
    static bool KnobAt(SwitchButton s, RectTransform mark) => Vector3.Distance(s.toggleCircle!.Position, mark.Position) < 0.01f;

    [Fact]
    public void Vibration_stored_off_opens_off_and_a_click_stores_on_with_one_pulse()
    {
        var f = new InterfaceFixture();
        PlayerPrefs.SetInt("VibrationState", 0);
        var ui = f.OpenLevel();
        var vibration = ui.SettingsUI.vibrationSwitch!;

        f.Tap(ui.SettingsUI.settingsButton!);
        f.Seconds(0.5f);
        Assert.True(KnobAt(vibration, vibration.circleOffPos!));
        Assert.False(vibration.greenOverlay!.ActiveSelf);

        f.Tap(vibration);
        // The default of -1 is neither state, so a key that was never written fails here instead
        // of passing as off.
        Assert.Equal(1, PlayerPrefs.GetInt("VibrationState", -1));
        Assert.Equal(1, f.MediumPulses);
        Assert.True(KnobAt(vibration, vibration.circleOnPos!));
        Assert.True(vibration.greenOverlay.ActiveSelf);

        f.Tap(vibration);
        Assert.Equal(0, PlayerPrefs.GetInt("VibrationState", -1));
        // The count is a running total: still 1 means switching off added no pulse.
        Assert.Equal(1, f.MediumPulses);
        Assert.True(KnobAt(vibration, vibration.circleOffPos!));
    }

    [Fact]
    public void The_mute_toggle_stores_the_sound_silences_everything_and_shows_its_icon()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        f.Tap(ui.SettingsUI.settingsButton!);
        f.Seconds(0.5f);
        var mute = ui.MuteToggle;

        f.Tap(mute);
        // Muting adds no pulse; the later unmute brings the total to 1.
        Assert.Equal(0, f.MediumPulses);
        Assert.Equal((0, 0f), (PlayerPrefs.GetInt("SoundStatus", -1), f.World.Audio.ListenerVolume));
        Assert.Equal((false, true), (mute.enableIcon!.ActiveSelf, mute.disableIcon!.ActiveSelf));
        Assert.False(ui.SettingsUI.soundSwitch!.IsOn);

        f.Tap(mute);
        Assert.Equal((1, 1f), (PlayerPrefs.GetInt("SoundStatus", -1), f.World.Audio.ListenerVolume));
        Assert.Equal((true, false), (mute.enableIcon.ActiveSelf, mute.disableIcon.ActiveSelf));
        Assert.True(ui.SettingsUI.soundSwitch.IsOn);
        Assert.Equal(1, f.MediumPulses);
    }

    [Fact]
    public void The_sound_switch_and_a_stored_mute_drive_the_same_setting()
    {
        var f = new InterfaceFixture();
        PlayerPrefs.SetInt("SoundStatus", 0);
        var ui = f.OpenLevel();
        var sound = ui.SettingsUI.soundSwitch!;

        // A muted game stays muted after a restart.
        Assert.Equal(0f, f.World.Audio.ListenerVolume);
        Assert.False(sound.IsOn);
        Assert.True(ui.MuteToggle.disableIcon!.ActiveSelf);

        f.Tap(ui.SettingsUI.settingsButton!);
        f.Seconds(0.5f);
        f.Tap(sound);

        Assert.Equal((1, 1f), (PlayerPrefs.GetInt("SoundStatus", -1), f.World.Audio.ListenerVolume));
        Assert.True(ui.MuteToggle.enableIcon!.ActiveSelf);
    }
}
