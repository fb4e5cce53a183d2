namespace Engine;

public enum ButtonTransition { None, ColorTint }

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable element: <see cref="OnClick"/> fires when the pointer goes down and comes back up
/// over it while it is interactable (its own flag and every canvas group above). Its state tints
/// <see cref="TargetGraphic"/>, which defaults to the first graphic on the same object.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    Graphic? _target;
    bool _targetSet;
    bool _pointerDown;
    bool _pointerInside;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the tint applies to.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GetComponent<Graphic>();
        set
        {
            var old = _targetSet ? _target : null;
            if (old != null && old.TintSource == this) old.SetTintSource(null);
            _target = value;
            _targetSet = true;
            value?.SetTintSource(this);
        }
    }

    /// <summary>Own flag, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    public ButtonState State
    {
        get
        {
            if (!IsInteractable()) return ButtonState.Disabled;
            if (_pointerDown) return ButtonState.Pressed;
            if (_pointerInside) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    /// <summary>The colour the renderer multiplies into the target graphic.</summary>
    public Color CurrentTint
    {
        get
        {
            if (Transition == ButtonTransition.None) return Color.White;
            return State switch
            {
                ButtonState.Disabled => DisabledColor,
                ButtonState.Pressed => PressedColor,
                ButtonState.Highlighted => HighlightedColor,
                _ => NormalColor
            };
        }
    }

    protected internal override void Awake()
    {
        if (!_targetSet) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
    }

    protected internal override void OnDestroy()
    {
        if (_target != null && _target.TintSource == this) _target.SetTintSource(null);
    }

    /// <summary>Clicks the button from code, as a pointer would (nothing happens when not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        World.Ui.NotifyPressed(GameObject);
        OnClick.Invoke();
    }

    // A pointer's or the keys' click: the press was announced when it went down.
    void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data)
    {
        if (IsInteractable()) _pointerDown = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData data) => _pointerDown = false;
    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Click();
    void IPointerEnterHandler.OnPointerEnter(PointerEventData data) => _pointerInside = true;
    void IPointerExitHandler.OnPointerExit(PointerEventData data) => _pointerInside = false;
}
