namespace Engine.Raylib.Tests;

/// <summary>What the window makes of its button readings, raylib's once a frame or the raw edges; no window needed.</summary>
public class WindowInputTests
{
    [Theory]
    // was down, down now, raylib's pressed, raylib's released → the frames the game reads
    [InlineData(false, false, true, true, "DU-")] // clicked between two polls: raylib keeps the release only
    [InlineData(false, false, false, true, "DU-")]
    [InlineData(true, true, true, true, "UDH")]   // let go and pressed again between two polls
    [InlineData(true, true, true, false, "UDH")]
    [InlineData(false, true, true, false, "DHH")] // an ordinary press
    [InlineData(true, false, false, true, "U--")] // an ordinary release
    [InlineData(false, false, false, false, "---")]
    public void Raylib_readings_become_edges_in_order(bool wasDown, bool down, bool pressed, bool released, string expected)
    {
        var world = new World(new WorldOptions { Headless = true });
        if (wasDown)
        {
            world.Input.SetPointer(true, Vector2.Zero);
            world.Step(1 / 60f);
        }
        WindowInput.FeedPointer(world.Input, wasDown, down, pressed, released, Vector2.Zero);
        var read = new List<char>();
        for (int i = 0; i < expected.Length; i++)
        {
            world.Step(1 / 60f);
            var input = world.Input;
            read.Add(input.PointerDown ? 'D' : input.PointerUp ? 'U' : input.PointerHeld ? 'H' : '-');
            // The next polls see the button settled where this one left it.
            WindowInput.FeedPointer(input, down, down, false, false, Vector2.Zero);
        }
        Assert.Equal(expected, new string(read.ToArray()));
    }

    [Theory]
    // One token a poll: the raw edges since the last (P press, R release, . none), after "~" when the window has
    // lost the focus, after "o" when the cursor is outside it → the frames the game reads.
    [InlineData("PR", "DU-")]            // pressed and let go inside one frame
    [InlineData("PRPR", "DUDU-")]        // two clicks inside one frame
    [InlineData("P RP . .", "DUDH")]     // let go and pressed again inside one frame while held
    [InlineData("P . . R", "DHHU")]      // a drag
    [InlineData("oP R .", "---")]        // pressed outside the window: not ours, nor is its release
    [InlineData("P oR", "DU")]           // let go outside: still ends our press
    [InlineData("P ~. R .", "DU--")]     // the focus lost while held ends the press; the late release is not another
    [InlineData("~P ~R", "--")]          // pressed while another window has the focus
    public void Raw_edges_become_the_games_edges_in_order(string polls, string expected)
    {
        var world = new World(new WorldOptions { Headless = true });
        var edges = new RawPointerEdges();
        var tokens = polls.Split(' ');
        var read = new List<char>();
        for (int i = 0; i < expected.Length; i++)
        {
            var token = i < tokens.Length ? tokens[i] : ".";
            bool focused = !token.StartsWith('~'), over = !token.StartsWith('o');
            var raw = token.TrimStart('~', 'o').Replace(".", "").Select(c => c == 'P').ToArray();
            edges.Feed(world.Input, raw, focused, over, Vector2.Zero);
            world.Step(1 / 60f);
            var input = world.Input;
            read.Add(input.PointerDown ? 'D' : input.PointerUp ? 'U' : input.PointerHeld ? 'H' : '-');
        }
        Assert.Equal(expected, new string(read.ToArray()));
    }

    [Fact]
    public void A_held_button_follows_the_cursor_and_a_click_lands_where_it_was_made()
    {
        var world = new World(new WorldOptions { Headless = true });
        var edges = new RawPointerEdges();
        edges.Feed(world.Input, [true], true, true, new Vector2(10, 10));
        world.Step(1 / 60f);
        edges.Feed(world.Input, [], true, true, new Vector2(40, 12));
        world.Step(1 / 60f);
        Assert.True(world.Input.PointerHeld);
        Assert.Equal(new Vector2(40, 12), world.Input.PointerPosition);

        edges.Feed(world.Input, [false, true, false], true, true, new Vector2(90, 30));
        world.Step(1 / 60f);
        Assert.True(world.Input.PointerUp);
        world.Step(1 / 60f);
        Assert.True(world.Input.PointerDown);
        Assert.Equal(new Vector2(90, 30), world.Input.PointerPosition);
    }
}
