using Engine;

namespace Ark.Roost.UI;

/// <summary>An on/off slider switch: the whole switch is one button, the knob jumps between two marks.</summary>
public class SwitchButton : Component
{
    public Button? toggleButton;
    public GameObject? greenOverlay;
    public RectTransform? toggleCircle;
    public RectTransform? circleOffPos;
    public RectTransform? circleOnPos;
    Action<bool>? _onToggleButtonClickAction;
    bool _isOn = true;
    bool _wired;

    public bool IsOn => _isOn;

    /// <summary>The callback (replacing any earlier one) is told the new state after each click.</summary>
    public void AddListener(Action<bool> callback)
    {
        _onToggleButtonClickAction = callback;
        if (_wired || toggleButton == null) return;
        toggleButton.OnClick.AddListener(HandleToggleSliderClick);
        _wired = true;
    }

    public void HandleToggleSliderClick()
    {
        _isOn = !_isOn;
        Switch(_isOn);
        _onToggleButtonClickAction?.Invoke(_isOn);
    }

    /// <summary>Shows a state without telling the listener.</summary>
    public void Switch(bool value)
    {
        _isOn = value;
        var mark = value ? circleOnPos : circleOffPos;
        if (toggleCircle != null && mark != null) toggleCircle.Position = mark.Position;
        greenOverlay?.SetActive(value);
    }
}
