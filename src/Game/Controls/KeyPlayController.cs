using Ark.Roost.UI;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle;

namespace Game.Controls;

/// <summary>
/// Plays a level with keys or a gamepad. Nothing here decides a rule: moves and drops go through the
/// <see cref="InputController"/> as a drag would, boosters and panels through their own buttons as a click
/// would, a booster's holder through the booster's own tap step. While a hammer or a swap waits for its
/// holder, left and right move a marker over the row, confirm takes the marked holder and back cancels.
/// </summary>
public sealed class KeyPlayController : Component
{
    /// <summary>The column shown over the holder a booster would take.</summary>
    public GameObject? targetMarker;

    readonly List<CardHolder> _row = new();
    int _column = -1;
    int _target = -1;
    // Moves pressed while a pass plays, applied once the stack takes moves: steps along the row and a drop.
    int _earlySteps;
    bool _earlyDrop, _early;
    ITargetedBooster? _targeting;
    bool _byPointer;
    readonly KeyRepeat _repeat = new();

    /// <summary>The holder the marker is on while a booster waits, or none.</summary>
    public CardHolder? MarkedHolder => _targeting != null && _target >= 0 && _target < _row.Count ? _row[_target] : null;

    static ReferenceManager? References => ReferenceManager.Instance;

    protected override void Update()
    {
        // A panel with the focus has the keys (the menu keys take them); the level waits.
        if (World.Ui.Focus.ActiveScope != null)
        {
            _repeat.Reset();
            return;
        }
        ApplyEarlyMove();
        if (_targeting != null && !_targeting.IsWaitingForTarget) EndTargeting();
        else if (_targeting == null) FollowPointerBooster();
        else if (_byPointer && World.Ui.Pointer.Delta != Vector2.Zero) MarkNearestPointer();
        var input = World.Input;
        var actions = PlayControls.Read(input);
        if (actions == PlayActions.None && !_repeat.Armed) return;
        actions = _repeat.Step(actions, input, World.Clock.RealTime);
        if ((actions & ~PlayActions.Fullscreen) == 0) return;
        Route(actions);
    }

    void Route(PlayActions actions)
    {
        // Down drops, as confirm does.
        if (Has(actions, PlayActions.Down)) actions |= PlayActions.Confirm;
        var ui = UIManager.Instance;
        var settings = ui?.SettingsUI;

        var waiting = WaitingBooster();
        if (waiting != null)
        {
            Target(waiting, actions);
            return;
        }

        if (Has(actions, PlayActions.Menu))
        {
            if (settings != null) Press(settings.settingsButton, settings.HandleSettingsButtonClick);
            return;
        }

        var inGame = ui?.InGameUI;
        if (inGame != null && !inGame.isStarted && inGame.tapToStartEventTrigger is { } overlay && overlay.GameObject.ActiveInHierarchy)
        {
            // The first key only starts, as the first tap does.
            if (Has(actions, PlayActions.Left | PlayActions.Right | PlayActions.Confirm)) inGame.TapToStart();
            return;
        }

        if (Has(actions, PlayActions.Hammer)) PressBooster<HammerBooster>();
        if (Has(actions, PlayActions.Shuffle)) PressBooster<ShuffleBooster>();
        if (Has(actions, PlayActions.Swap)) PressBooster<SwapHolderBooster>();
        waiting = WaitingBooster();
        if (waiting != null)
        {
            BeginTargeting(waiting, byPointer: false);
            return;
        }

        if (Has(actions, PlayActions.Left)) Move(-1);
        if (Has(actions, PlayActions.Right)) Move(+1);
        if (Has(actions, PlayActions.Confirm)) Drop();
    }

    static bool Has(PlayActions actions, PlayActions any) => (actions & any) != 0;

    // ---- the stack ----

    void Move(int step)
    {
        var input = References?.InputController;
        if (input != null && !input.AcceptsMove && input.WillAcceptMove)
        {
            _early = true;
            _earlySteps += step;
            return;
        }
        if (input == null || !input.AcceptsMove || !RefreshRow()) return;
        int from = input.IsSteering ? Math.Clamp(_column, 0, _row.Count - 1) : NearestToStack();
        int to = Math.Clamp(from + step, 0, _row.Count - 1);
        if (input.SteerTo(_row[to].Transform.Position.X)) _column = to;
    }

    void Drop()
    {
        var input = References?.InputController;
        if (input != null && !input.AcceptsMove && input.WillAcceptMove)
        {
            _early = _earlyDrop = true;
            return;
        }
        if (input == null || !input.AcceptsMove || !RefreshRow()) return;
        int column = input.IsSteering ? Math.Clamp(_column, 0, _row.Count - 1) : NearestToStack();
        if (input.DropSteered(_row[column].Transform.Position.X)) _column = column;
    }

    /// <summary>Keys pressed while the pass played, waiting for the stack.</summary>
    public bool HasEarlyMove => _early;

    // Keys pressed while the pass played are not lost: once the stack takes moves, it goes the steps they asked
    // from where it stands, and drops if one of them was a drop.
    void ApplyEarlyMove()
    {
        if (!_early) return;
        var input = References?.InputController;
        if (input == null || (!input.AcceptsMove && input.WillAcceptMove)) return;
        int steps = _earlySteps;
        bool drop = _earlyDrop;
        _early = _earlyDrop = false;
        _earlySteps = 0;
        if (!input.AcceptsMove || !RefreshRow()) return;
        int to = Math.Clamp(NearestToStack() + steps, 0, _row.Count - 1);
        float x = _row[to].Transform.Position.X;
        if (drop ? input.DropSteered(x) : input.SteerTo(x)) _column = to;
    }

    // The row left to right as it stands now (a swap moves holders).
    bool RefreshRow()
    {
        _row.Clear();
        var puzzle = References?.PuzzleManager;
        if (puzzle != null) _row.AddRange(puzzle.holdersOnScene);
        _row.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return _row.Count > 0;
    }

    int NearestToStack()
    {
        var stack = World.FindFirst<CardStackInputHandler>();
        float x = stack != null ? stack.Transform.Position.X : 0f;
        int best = 0;
        for (int i = 1; i < _row.Count; i++)
            if (MathF.Abs(_row[i].Transform.Position.X - x) < MathF.Abs(_row[best].Transform.Position.X - x)) best = i;
        return best;
    }

    // ---- boosters ----

    void PressBooster<T>() where T : BoosterButtonBase
    {
        var manager = References?.BoosterManager;
        if (manager == null) return;
        foreach (var booster in manager.boosters)
            if (booster is T && booster.IsAlive() && booster.button is { } button) PressOnTop(button);
    }

    ITargetedBooster? WaitingBooster()
    {
        var manager = References?.BoosterManager;
        if (manager == null) return null;
        foreach (var booster in manager.boosters)
            if (booster is ITargetedBooster { IsWaitingForTarget: true } targeted && booster.IsAlive()) return targeted;
        return null;
    }

    void BeginTargeting(ITargetedBooster booster, bool byPointer)
    {
        if (!RefreshRow()) return;
        _targeting = booster;
        _byPointer = byPointer;
        if (byPointer)
        {
            MarkNearestPointer();
            return;
        }
        var input = References?.InputController;
        _target = input != null && input.IsSteering ? Math.Clamp(_column, 0, _row.Count - 1) : NearestToStack();
        ShowMarker();
    }

    // A hammer or swap started by a click shows its marker at once, on the holder nearest the pointer.
    void FollowPointerBooster()
    {
        var manager = References?.BoosterManager;
        if (manager == null || manager.boosters.Length == 0) return;
        var waiting = WaitingBooster();
        if (waiting != null) BeginTargeting(waiting, byPointer: true);
    }

    // The holder whose place on the screen is nearest the pointer's x, or the first one.
    void MarkNearestPointer()
    {
        var camera = Camera.Main;
        var pointer = World.Input.PointerPosition;
        int best = 0;
        if (camera != null)
        {
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < _row.Count; i++)
            {
                float d = MathF.Abs(camera.WorldToScreenPoint(_row[i].Transform.Position).X - pointer.X);
                if (d < bestDistance) (best, bestDistance) = (i, d);
            }
        }
        if (best == _target && targetMarker is { ActiveSelf: true }) return;
        _target = best;
        ShowMarker();
    }

    void Target(ITargetedBooster booster, PlayActions actions)
    {
        // A booster started by a click is picked up at the first key.
        if (_targeting != booster)
        {
            BeginTargeting(booster, byPointer: false);
            if (_targeting == null) return;
        }
        // Keys take over the marker from the pointer.
        _byPointer = false;
        if (Has(actions, PlayActions.Back | PlayActions.Menu))
        {
            booster.TakeTap(BoosterTap.Cancel, null);
            EndTargeting();
            return;
        }
        int step = (Has(actions, PlayActions.Right) ? 1 : 0) - (Has(actions, PlayActions.Left) ? 1 : 0);
        if (step != 0)
        {
            _target = Math.Clamp(_target + step, 0, _row.Count - 1);
            ShowMarker();
        }
        if (Has(actions, PlayActions.Confirm)) booster.TakeTap(BoosterTap.Holder, _row[_target]);
        if (!booster.IsWaitingForTarget) EndTargeting();
    }

    void ShowMarker()
    {
        var holder = MarkedHolder;
        if (targetMarker == null || holder == null) return;
        var t = targetMarker.Transform;
        t.SetParent(holder.Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        // As tall as the holder's own highlight, which reaches the line.
        t.LocalScale = holder.highlight != null ? holder.highlight.Transform.LocalScale : Vector3.One;
        targetMarker.SetActive(true);
    }

    void EndTargeting()
    {
        _targeting = null;
        _byPointer = false;
        _target = -1;
        targetMarker?.SetActive(false);
    }

    // ---- buttons, as a click would take them ----

    void Press(Button? button, Action fallback)
    {
        if (button != null) PressOnTop(button);
        else fallback();
    }

    // Only a button a click could reach: the topmost thing at its centre, so a panel drawn over it (or one
    // still closed) is not pressed through.
    bool PressOnTop(Button button)
    {
        if (!button.IsInteractable() || !World.Ui.IsReachable(button)) return false;
        button.Press();
        return true;
    }
}
