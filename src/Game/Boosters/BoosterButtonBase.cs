using Engine;

namespace Game.Boosters;

/// <summary>Base of the booster buttons; here only what the booster manager switches.</summary>
public abstract class BoosterButtonBase : Component
{
    Button? _button;

    /// <summary>The first button under the booster object.</summary>
    public Button? button => _button.IsAlive() ? _button : _button = GetComponentInChildren<Button>(includeInactive: true);
}
