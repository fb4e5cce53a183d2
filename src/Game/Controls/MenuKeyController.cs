using Engine;

namespace Game.Controls;

/// <summary>
/// Keys and a gamepad on the interface's panels: while some panel has the focus (the top-most one a click would
/// reach), directions move the focus, confirm presses the focused button and back or the menu key backs out,
/// each through the button's own click. With no panel open the keys are left to the level's own controls.
/// </summary>
public sealed class MenuKeyController : Component
{
    readonly KeyRepeat _repeat = new();

    protected override void Update()
    {
        var focus = World.Ui.Focus;
        if (focus.ActiveScope == null)
        {
            _repeat.Reset();
            return;
        }
        var input = World.Input;
        var actions = _repeat.Step(PlayControls.Read(input), input, World.Clock.RealTime);
        if (actions == PlayActions.None) return;
        if ((actions & (PlayActions.Back | PlayActions.Menu)) != 0)
        {
            focus.Cancel();
            return;
        }
        var direction = Vector2.Zero;
        if ((actions & PlayActions.Left) != 0) direction.X -= 1;
        if ((actions & PlayActions.Right) != 0) direction.X += 1;
        if ((actions & PlayActions.Up) != 0) direction.Y += 1;
        if ((actions & PlayActions.Down) != 0) direction.Y -= 1;
        if (direction != Vector2.Zero) focus.Move(direction);
        if ((actions & PlayActions.Confirm) != 0) focus.Submit();
    }
}
