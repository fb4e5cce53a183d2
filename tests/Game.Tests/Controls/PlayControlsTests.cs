/*
 * Checks how raw keys, pad buttons and the stick become PlayActions flags. Each test sets input on
 * a headless world and steps one frame, since PlayControls.Read reports presses as of the latest
 * step. No scene is needed, because only the mapping is under test.
 */
using Engine;
using Game.Controls;

namespace Game.Tests.Controls;

public class PlayControlsTests
{
    /// <summary>
    /// The Select row covers a button with no action, which must read as None.
    /// </summary>
    [Theory]
    [InlineData(PadButton.DpadLeft, PlayActions.Left)]
    [InlineData(PadButton.DpadRight, PlayActions.Right)]
    [InlineData(PadButton.DpadDown, PlayActions.Down)]
    [InlineData(PadButton.DpadUp, PlayActions.Up)]
    [InlineData(PadButton.A, PlayActions.Confirm)]
    [InlineData(PadButton.B, PlayActions.Back)]
    [InlineData(PadButton.Start, PlayActions.Menu)]
    [InlineData(PadButton.X, PlayActions.Hammer)]
    [InlineData(PadButton.Y, PlayActions.Shuffle)]
    [InlineData(PadButton.RightBumper, PlayActions.Swap)]
    [InlineData(PadButton.Select, PlayActions.None)]
    public void Gamepad_buttons_map_to_play_actions_on_the_frame_they_go_down(PadButton button, PlayActions expected)
    {
        var world = new World(new WorldOptions { Headless = true });
        world.Input.SetGamepadConnected(true);
        world.Input.SetPadButton(button, true);
        world.Step(1 / 60f);
        Assert.Equal(expected, PlayControls.Read(world.Input));
        world.Step(1 / 60f);
        Assert.Equal(PlayActions.None, PlayControls.Read(world.Input)); // held is not pressed again
    }

    [Fact]
    public void The_stick_moves_like_the_dpad_and_keys_and_pad_add_up_in_one_frame()
    {
        var world = new World(new WorldOptions { Headless = true });
        world.Input.SetGamepadConnected(true);
        // The strong push left counts as a direction, while the slight 0.1 upward must add no Up.
        // The exact comparison below would fail on any extra flag.
        world.Input.SetPadStick(new Vector2(-0.8f, 0.1f));
        world.Input.TapKey(Key.Digit2);
        world.Input.TapKey(Key.Escape);
        world.Step(1 / 60f);
        Assert.Equal(PlayActions.Left | PlayActions.Shuffle | PlayActions.Menu, PlayControls.Read(world.Input));
    }
}
