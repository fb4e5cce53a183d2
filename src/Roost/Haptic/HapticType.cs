namespace Ark.Roost.Haptic;

/// <summary>The pulses the game asks for; 0 to 8 are also the haptics layer's preset numbers.</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>Longer patterns of the haptics layer; nothing in the game plays them yet.</summary>
public enum AdvancedHapticType
{
    Boing = 0,
    Captain = 1,
    Carillon = 2,
    Dice = 3,
    Drums = 4,
    GameOver = 5,
    Gravel = 6,
    Heartbeats = 7,
    Inflate = 8,
    Laser = 9,
    Oscillate = 10,
    Reload = 11,
    Sparkle = 12,
    PowerOff = 13,
    Teleport = 14,
}
