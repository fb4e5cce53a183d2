/*
 * Checks that TapKey yields a full press and release even when both fall between two steps. Frames
 * plays the waiting changes out, one step per character, and spells what the game reads.
 */
namespace Engine.Tests.Input;

public class KeyTapTests
{
    readonly World _world = new(new WorldOptions { Headless = true });

    string Frames(Key key, int count)
    {
        var read = new List<char>();
        for (int i = 0; i < count; i++)
        {
            _world.Step(1 / 60f);
            var input = _world.Input;
            read.Add(input.GetKeyDown(key) ? 'D' : input.GetKeyUp(key) ? 'U' : input.GetKey(key) ? 'H' : '-');
        }
        return new string(read.ToArray());
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_then_up()
    {
        _world.Input.TapKey(Key.Space);
        Assert.Equal("DU-", Frames(Key.Space, 3));
    }

    [Fact]
    public void A_held_key_needs_no_tap_and_one_let_go_and_tapped_again_comes_up_then_down()
    {
        _world.Input.SetKey(Key.E, true);
        _world.Input.TapKey(Key.E);
        Assert.Equal("DH", Frames(Key.E, 2));

        // The release has to surface before the tap does, giving U, then D and U for the tap. If
        // the two were merged, the key would seem held throughout and the second press would be
        // lost.
        _world.Input.SetKey(Key.E, false);
        _world.Input.TapKey(Key.E);
        Assert.Equal("UDU-", Frames(Key.E, 4));
    }

    [Fact]
    public void Two_taps_of_one_key_before_a_frame_are_two_presses()
    {
        _world.Input.TapKey(Key.Right);
        _world.Input.TapKey(Key.Right);
        Assert.Equal("DUDU-", Frames(Key.Right, 5));
    }
}
