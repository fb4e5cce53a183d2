namespace Engine;

/// <summary>
/// Keyboard and gamepad focus for the interface. The focus lives in the top-most <see cref="FocusScope"/> that a
/// click would reach: a scope's buttons count only where the pointer's own hit test at their centre finds them (or,
/// inside an <see cref="IScrollView"/>, where it finds the scroll area), so a panel drawn over another, a closed
/// canvas or a hidden button is passed by exactly as a click passes it. The scope whose reachable graphic draws
/// last wins. Moves go to the nearest button in a direction; <see cref="Submit"/> and <see cref="Cancel"/> press
/// through the pointer's own down, up and click path, so a locked or disabled button answers as it does a click.
/// <para>
/// The focus is shown (<see cref="RingVisible"/>) from the first key or pad button that goes down until the pointer
/// moves or presses. While hidden, nothing here runs, so a frame without keys costs nothing.
/// </para>
/// </summary>
public sealed class UiFocus
{
    readonly UiSystem _ui;
    readonly List<FocusScope> _scopes = new();
    List<Button> _candidates = new();
    List<Button> _scratch = new();
    readonly List<Button> _buttons = new();
    FocusScope? _scope;
    Button? _focused;
    bool _keysInUse, _shownThisFrame;
    Vector2 _lastCentre;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The scope keys work on this frame, or none (no panel open, or no key in use).</summary>
    public FocusScope? ActiveScope => _scope;
    /// <summary>The focused button of <see cref="ActiveScope"/>.</summary>
    public Button? Focused => _focused;
    /// <summary>The buttons of the active scope the focus can go to, in hierarchy order.</summary>
    public IReadOnlyList<Button> Candidates => _candidates;
    /// <summary>A key or pad button went down since the pointer last moved.</summary>
    public bool KeysInUse => _keysInUse;
    /// <summary>Whether the focus ring should show, and where: on <see cref="Focused"/>.</summary>
    public bool RingVisible => _keysInUse && _focused != null;

    internal void Register(FocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    internal void Unregister(FocusScope scope) => _scopes.Remove(scope);

    // Called right after the pointer was processed, so a panel the pointer closed this frame is gone already.
    internal void ProcessInput(InputState input, bool pointerMoved)
    {
        _shownThisFrame = false;
        if (pointerMoved || input.PointerDown) _keysInUse = false;
        bool keys = input.AnyKeyDown && !input.KeysCaptured;
        if ((keys || input.AnyPadButtonDown) && !_keysInUse)
        {
            _keysInUse = true;
            _shownThisFrame = true;
        }
        if (_keysInUse || (input.AnyKeyHeld && !input.KeysCaptured) || input.AnyPadButtonHeld) Refresh();
        else if (_scope != null || _focused != null)
        {
            _scope = null;
            _focused = null;
            _candidates.Clear();
        }
    }

    /// <summary>Finds the active scope and its buttons again (keys and panels may have changed since the input step).</summary>
    public void Refresh()
    {
        FocusScope? best = null;
        int bestTop = -1;
        _candidates.Clear();
        for (int i = 0; i < _scopes.Count; i++)
        {
            var scope = _scopes[i];
            if (!scope.IsActiveAndEnabled) continue;
            int top = Collect(scope, _scratch);
            if (top <= bestTop) continue;
            best = scope;
            bestTop = top;
            (_candidates, _scratch) = (_scratch, _candidates);
        }
        _scratch.Clear();

        if (best != _scope)
        {
            _scope = best;
            _focused = null;
            if (best != null) Focus(Contains(best.LastFocused) ? best.LastFocused : Contains(best.firstSelected) ? best.firstSelected : First());
            return;
        }
        if (best == null) _focused = null;
        else if (!Contains(_focused)) Focus(Nearest(_lastCentre) ?? First());
        else _lastCentre = Centre(_focused!);
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="direction"/> (screen axes, y up); stays where it is
    /// when none lies that way. The key that brings the hidden focus back only shows it.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        if (_scope == null || _focused == null) return false;
        if (_shownThisFrame) return true;
        var next = Toward(direction);
        if (next == null) return false;
        Focus(next);
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when nothing is focused or a click could not reach it.</summary>
    public bool Submit()
    {
        if (_focused == null) return false;
        Reveal(_focused);
        return Click(_focused);
    }

    /// <summary>Presses the active scope's cancel button as a click would, when a click could reach it.</summary>
    public bool Cancel() => _scope?.cancelButton is { } cancel && Click(cancel);

    /// <summary>Puts the focus on a button of the active scope (a panel choosing its own, say).</summary>
    public bool Focus(Button? button)
    {
        if (button == null || !Contains(button)) return false;
        _focused = button;
        _scope!.LastFocused = button;
        _lastCentre = Centre(button);
        Reveal(button);
        return true;
    }

    bool Click(Button button)
    {
        if (!_ui.IsReachable(button)) return false;
        _ui.ClickFromKeys(button.GameObject);
        return true;
    }

    // The scope's buttons a click could reach, into list; returns the draw index of the top-most one (-1: none).
    int Collect(FocusScope scope, List<Button> list)
    {
        list.Clear();
        scope.GameObject.GetComponentsInChildren(_buttons);
        int top = -1;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.IsActiveAndEnabled || b.Transform is not RectTransform) continue;
            if (b.GetComponentInParent<FocusScope>() != scope) continue; // a panel of its own inside this one
            int index = _ui.ReachIndex(b);
            if (index < 0) continue;
            list.Add(b);
            if (index > top) top = index;
        }
        _buttons.Clear();
        return top;
    }

    bool Contains(Button? b) => b != null && _candidates.Contains(b);

    Button? First() => _candidates.Count > 0 ? _candidates[0] : null;

    Button? Nearest(Vector2 point)
    {
        Button? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(Centre(_candidates[i]), point);
            if (d < bestDistance) (best, bestDistance) = (_candidates[i], d);
        }
        return best;
    }

    // The nearest candidate that way: one whose centre lies past the focused button's edge, by the distance along
    // the direction plus twice the gap across it, so a button in the same row or column beats a closer one off to
    // the side, and a button only a little further that way (a header's over a grid's first column) is no step.
    Button? Toward(Vector2 direction)
    {
        if (direction == Vector2.Zero || _focused == null) return null;
        direction = Vector2.Normalize(direction);
        var across = new Vector2(-direction.Y, direction.X);
        var from = Bounds(_focused);
        float fromHalf = HalfAcross(from, across);
        float fromAhead = HalfAcross(from, direction);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == _focused) continue;
            var r = Bounds(c);
            var d = r.Center - from.Center;
            float along = Vector2.Dot(d, direction);
            if (along <= fromAhead) continue;
            float gap = MathF.Max(0, MathF.Abs(Vector2.Dot(d, across)) - fromHalf - HalfAcross(r, across));
            float score = along + 2 * gap;
            if (score < bestScore) (best, bestScore) = (c, score);
        }
        return best;
    }

    static float HalfAcross(Rect r, Vector2 across) => 0.5f * (MathF.Abs(across.X) * r.Width + MathF.Abs(across.Y) * r.Height);

    static Rect Bounds(Button b) => ((RectTransform)b.Transform).GetWorldBounds();

    static Vector2 Centre(Button b) => Bounds(b).Center;

    static void Reveal(Button b)
    {
        if (b.GetComponentInParent<IScrollView>() is { } view) view.Reveal((RectTransform)b.Transform);
    }
}
