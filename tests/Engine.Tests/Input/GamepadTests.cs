/*
 * Feeds raw gamepad state into a headless world and checks the button edges the game would read.
 * Each test sets state, steps the world and only then reads, because the step turns what was set
 * into that frame's down, up or held. xUnit builds a new instance for each test case, so _world
 * starts with no pad connected.
 */
namespace Engine.Tests.Input;

public class GamepadTests
{
    readonly World _world = new(new WorldOptions { Headless = true });

    /// <summary>
    /// Edges are asked for before the held state, so 'H' stands only for a button that is down
    /// without having changed this frame.
    /// </summary>
    char Read(PadButton button)
    {
        var input = _world.Input;
        return input.GetPadButtonDown(button) ? 'D' : input.GetPadButtonUp(button) ? 'U' : input.GetPadButton(button) ? 'H' : '-';
    }

    /// <summary>
    /// The rows place the press mark above 0.49 and no higher than 0.6, and the release mark
    /// between 0.3 and 0.4. At 0.4 a lean that is already down stays down, though the same value
    /// would not start one.
    /// </summary>
    [Theory]
    // the stick's x on each frame → what its left and right leans read
    [InlineData(new[] { 0f, -0.6f, -0.4f, -0.3f, 0f }, "-DHU-", "-----")] // held until it comes back past the release mark
    [InlineData(new[] { -0.45f, -0.49f, 0.2f }, "---", "---")]              // short of the press mark: nothing
    [InlineData(new[] { -0.9f, 0.9f, 0.9f }, "DU-", "-DH")]                 // flicked across in one frame
    public void The_stick_leans_read_as_buttons_that_do_not_chatter(float[] xs, string left, string right)
    {
        _world.Input.SetGamepadConnected(true);
        var l = new List<char>();
        var r = new List<char>();
        foreach (var x in xs)
        {
            _world.Input.SetPadStick(new Vector2(x, 0));
            _world.Step(1 / 60f);
            l.Add(Read(PadButton.StickLeft));
            r.Add(Read(PadButton.StickRight));
        }
        Assert.Equal((left, right), (new string(l.ToArray()), new string(r.ToArray())));
    }

    [Fact]
    public void A_tapped_button_goes_down_and_up_and_unplugging_lets_go_of_everything()
    {
        var input = _world.Input;
        input.SetPadButton(PadButton.A, true); // no pad yet: a non-event
        _world.Step(1 / 60f);
        Assert.Equal('-', Read(PadButton.A));

        input.SetGamepadConnected(true);
        input.TapPadButton(PadButton.B);
        input.SetPadButton(PadButton.A, true);
        input.SetPadStick(new Vector2(0, 1));
        _world.Step(1 / 60f);
        Assert.Equal(('D', 'D', 'D'), (Read(PadButton.A), Read(PadButton.B), Read(PadButton.StickUp)));

        // A and the stick are not let go by hand, so their up edges here come from the unplugging
        // alone.
        input.SetGamepadConnected(false);
        _world.Step(1 / 60f);
        Assert.Equal(('U', 'U', 'U'), (Read(PadButton.A), Read(PadButton.B), Read(PadButton.StickUp)));
        Assert.Equal(Vector2.Zero, input.PadStick);
    }
}
