using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.Haptic;

/// <summary>
/// Plays haptic pulses for the whole game through <see cref="Haptic"/>: at most one per lock window
/// of <see cref="maxTime"/> seconds of real time, and only while vibration is switched on. The
/// scene's manager counts the window down; it survives scene loads.
/// </summary>
public class HapticManager : Component
{
    static readonly Action VibrationSwitchedOn = static () => Haptic(HapticType.MediumImpact);

    float currentTime;

    /// <summary>Seconds of real time after a pulse during which further pulses are dropped.</summary>
    public float maxTime = 0.05f;

    /// <summary>True from a played pulse until a manager has counted the lock window.</summary>
    public static bool IsLocked => World.Current.Services.Get<HapticLock>().IsLocked;

    protected override void Awake()
    {
        if (Transform.Parent == null) GameObject.DontDestroyOnLoad(GameObject);
        PlayerPrefKeys.VibrationEnabledFeedback = VibrationSwitchedOn;
    }

    protected override void OnEnable() => World.Haptics.Initialize();

    protected override void Update()
    {
        var state = World.Services.Get<HapticLock>();
        if (!state.IsLocked) return;
        currentTime += World.Clock.UnscaledDeltaTime;
        if (currentTime >= maxTime)
        {
            currentTime = 0f;
            state.IsLocked = false;
        }
    }

    protected override void OnDestroy()
    {
        if (PlayerPrefKeys.VibrationEnabledFeedback == VibrationSwitchedOn) PlayerPrefKeys.VibrationEnabledFeedback = null;
    }

    /// <summary>Plays one pulse unless vibration is off or a pulse played within the lock window; dropped pulses are not queued.</summary>
    public static void Haptic(HapticType hapticType)
    {
        var world = World.CurrentOrNull;
        if (world == null || !PlayerPrefKeys.VibrationState) return;
        var state = world.Services.Get<HapticLock>();
        if (state.IsLocked) return;
        state.IsLocked = true;
        world.Haptics.Play(state.RunsOnAndroid ? (int)HapticType.Selection : (int)hapticType);
    }

    /// <summary>Lets tests play the phone build's rule on the desktop.</summary>
    internal static bool RunsOnAndroid
    {
        get => World.Current.Services.Get<HapticLock>().RunsOnAndroid;
        set => World.Current.Services.Get<HapticLock>().RunsOnAndroid = value;
    }
}

/// <summary>One world's haptic lock window and platform rule.</summary>
internal sealed class HapticLock
{
    public bool IsLocked;
    // The phones' library is only given its selection pattern; desktop pads get the asked preset.
    public bool RunsOnAndroid = OperatingSystem.IsAndroid();
}
