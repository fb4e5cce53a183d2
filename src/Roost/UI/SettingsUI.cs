using Ark.Roost.Audio;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI;

/// <summary>
/// The settings panel: opening it gives it the focus, closing it restores the other panels.
/// Its switches store vibration and sound; the sound switch and the mute toggle share one setting.
/// </summary>
public class SettingsUI : UIPanel
{
    public Button? settingsButton;
    public Button? closeButton;
    public SwitchButton? vibrationSwitch;
    public SwitchButton? soundSwitch;
    /// <summary>Optional: the mute toggle kept in step with the sound switch.</summary>
    public MuteToggle? muteToggle;

    public Action? OnSettingsLayoutDisplay;
    public Action? OnSettingsLayoutConceal;

    public override void Initialize()
    {
        base.Initialize();
        closeButton?.OnClick.AddListener(HandleCloseButtonClick);
        vibrationSwitch?.AddListener(HandleVibrationSliderClick);
        soundSwitch?.AddListener(HandleSoundSliderClick);
        vibrationSwitch?.Switch(PlayerPrefKeys.VibrationState);
        soundSwitch?.Switch(MuteToggle.SoundStatus);
        if (muteToggle != null) muteToggle.OnSoundChanged += on => soundSwitch?.Switch(on);
    }

    public void HandleSettingsButtonClick()
    {
        UIManager?.FocusPanel(typeof(SettingsUI));
        OnSettingsLayoutDisplay?.Invoke();
    }

    public void HandleCloseButtonClick()
    {
        UIManager?.UnfocusPanel();
        OnSettingsLayoutConceal?.Invoke();
    }

    /// <summary>Stores the choice; switching on confirms with a pulse.</summary>
    public void HandleVibrationSliderClick(bool isOn) => PlayerPrefKeys.VibrationState = isOn;

    /// <summary>Sound on or off for the whole game, the same setting the mute toggle changes.</summary>
    public void HandleSoundSliderClick(bool isOn)
    {
        if (muteToggle != null) muteToggle.SetSound(isOn);
        else MuteToggle.ApplySound(World, isOn);
    }
}
