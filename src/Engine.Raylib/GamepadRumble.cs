using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Plays haptic pulses as rumble on the first connected gamepad; without one nothing happens.</summary>
sealed class GamepadRumble : IHapticsSink
{
    const int Gamepad = 0;

    public void Rumble(HapticRumble rumble)
    {
        if (!RL.IsGamepadAvailable(Gamepad)) return;
        RL.SetGamepadVibration(Gamepad, rumble.LowMotor, rumble.HighMotor, rumble.Duration);
    }
}
