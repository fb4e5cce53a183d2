namespace Engine;

/// <summary>
/// A panel that keys and a gamepad can work: its buttons take the focus while it is the top-most panel a
/// click would reach. <see cref="cancelButton"/> is what backing out presses (the panel's close button);
/// <see cref="firstSelected"/> takes the focus when the panel comes up, else its first button does.
/// </summary>
public sealed class FocusScope : Component
{
    public Button? cancelButton;
    public Button? firstSelected;

    /// <summary>The button that had the focus when this panel last had it, so coming back finds it again.</summary>
    public Button? LastFocused { get; internal set; }

    protected internal override void OnEnable() => World.Ui.Focus.Register(this);
    protected internal override void OnDisable() => World.Ui.Focus.Unregister(this);
}

/// <summary>A scrolling area whose content the focus can move through; it scrolls a focused element into view.</summary>
public interface IScrollView
{
    /// <summary>Scrolls so <paramref name="element"/> (inside the content) shows whole, if it can.</summary>
    void Reveal(RectTransform element);
}
