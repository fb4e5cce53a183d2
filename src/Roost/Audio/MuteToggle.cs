using Ark.Roost.Haptic;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.Audio;

/// <summary>
/// A one-button sound switch: stores "SoundStatus" and sets the game's output volume to full or
/// silent. The stored state is applied when the toggle becomes active, so a muted game stays muted.
/// </summary>
public class MuteToggle : Component
{
    const string SoundStatusKey = "SoundStatus";

    public GameObject? enableIcon;
    public GameObject? disableIcon;
    Button? _button;

    /// <summary>Told the new state after every change made through this toggle.</summary>
    public event Action<bool>? OnSoundChanged;

    /// <summary>On exactly when the stored value is 1. Switching on confirms with a pulse.</summary>
    public static bool SoundStatus
    {
        get => StoredValue.Int(SoundStatusKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(SoundStatusKey, value ? 1 : 0);
            if (value) HapticManager.Haptic(HapticType.MediumImpact);
        }
    }

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(SwitchMuteCondition);
        World.Audio.ListenerVolume = SoundStatus ? 1 : 0;
        SwitchIcon();
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(SwitchMuteCondition);

    public void SwitchMuteCondition() => SetSound(!SoundStatus);

    /// <summary>Stores the state, sets the volume and shows the matching icon.</summary>
    public void SetSound(bool on)
    {
        ApplySound(World, on);
        SwitchIcon();
        OnSoundChanged?.Invoke(on);
    }

    /// <summary>Stores the state and sets the output volume, with no toggle to update.</summary>
    public static void ApplySound(World world, bool on)
    {
        SoundStatus = on;
        world.Audio.ListenerVolume = on ? 1 : 0;
    }

    public void SwitchIcon()
    {
        bool on = SoundStatus;
        enableIcon?.SetActive(on);
        disableIcon?.SetActive(!on);
    }
}
