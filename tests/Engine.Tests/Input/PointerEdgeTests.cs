/*
 * Checks that pointer presses and releases arriving between two steps are queued and played out
 * one per frame, in order, so that a fast click is not lost. The tests queue edges or set the
 * state outright on Input, then call Frames, which steps the shared headless world and spells what
 * each frame reads.
 */
namespace Engine.Tests.Input;

public class PointerEdgeTests
{
    readonly World _world = new(new WorldOptions { Headless = true });
    InputState Input => _world.Input;

    // Each frame as the game reads it: D (went down), U (went up), H (held), - (up, no edge).
    string Frames(int count)
    {
        var read = new List<char>();
        for (int i = 0; i < count; i++)
        {
            _world.Step(1 / 60f);
            read.Add(Input.PointerDown ? 'D' : Input.PointerUp ? 'U' : Input.PointerHeld ? 'H' : '-');
        }
        return new string(read.ToArray());
    }

    [Theory]
    [InlineData("du", "DU--")]      // a click inside one frame
    [InlineData("dudu", "DUDU-")]   // two of them
    [InlineData("d", "DHHH")]       // a press that stays
    [InlineData("ddu", "DU--")]     // a repeated state adds no edge
    [InlineData("uu", "----")]
    public void Edges_between_two_frames_play_out_one_a_frame_in_order(string edges, string expected)
    {
        // The pointer starts up, so "uu" changes nothing and reads as no edge. In "ddu" the second
        // press repeats the state left by the first, so only one D comes out.
        foreach (char e in edges) Input.QueuePointerEdge(e == 'd', new Vector2(10, 10));
        Assert.Equal(expected, Frames(expected.Length));
    }

    [Fact]
    public void A_release_then_press_inside_one_frame_while_held_lifts_and_presses_again()
    {
        Input.SetPointer(true, Vector2.Zero);
        Assert.Equal("DH", Frames(2));
        // The pointer is already down here, so the release must take a frame of its own before the
        // new press. The last edge is a press, which is why the third frame reads held.
        Input.QueuePointerEdge(false, Vector2.Zero);
        Input.QueuePointerEdge(true, Vector2.Zero);
        Assert.Equal("UDH", Frames(3));
    }

    [Fact]
    public void An_edge_is_read_where_it_happened_and_the_last_one_where_the_pointer_is_now()
    {
        Input.QueuePointerEdge(true, new Vector2(1, 1));
        Input.QueuePointerEdge(false, new Vector2(2, 2));
        Input.MovePointer(new Vector2(3, 3));
        _world.Step(1 / 60f);
        // The release is still waiting, so the position stays at the press, (1, 1), and not at the
        // later move. The second step plays the last edge and reads (3, 3), not the (2, 2) it was
        // queued with.
        Assert.Equal(new Vector2(1, 1), Input.PointerPosition);
        _world.Step(1 / 60f);
        Assert.Equal(new Vector2(3, 3), Input.PointerPosition);
    }

    [Fact]
    public void A_state_set_after_the_edges_overrides_them()
    {
        Input.QueuePointerEdge(true, Vector2.Zero);
        Input.QueuePointerEdge(false, Vector2.Zero);
        Input.SetPointer(false, Vector2.Zero); // the bot's pointer put back over the window's
        Assert.Equal("--", Frames(2));
    }

    [Fact]
    public void A_flood_of_clicks_keeps_the_newest_and_still_alternates()
    {
        // Each pass queues two edges, so the loop offers twice as many as may wait.
        for (int i = 0; i < InputState.MaxPendingPointerEdges; i++)
        {
            Input.QueuePointerEdge(true, Vector2.Zero);
            Input.QueuePointerEdge(false, Vector2.Zero);
        }
        Assert.InRange(Input.PendingPointerEdges, 1, InputState.MaxPendingPointerEdges);
        // One frame more than the cap shows that the pointer ends up at rest. The expected string
        // has this length only while the cap is even.
        var read = Frames(InputState.MaxPendingPointerEdges + 1);
        Assert.Equal(string.Concat(Enumerable.Repeat("DU", InputState.MaxPendingPointerEdges / 2)) + "-", read);
    }

    [Fact]
    public void A_button_clicked_inside_one_frame_fires_once()
    {
        _world.Screen.SetSize(400, 400);
        var canvas = UiObject.CreateCanvas("C");
        int clicks = 0;
        var button = UiObject.CreateButton("B", canvas.Transform, () => clicks++);
        button.GameObject.GetRectTransform().Place(AnchorPreset.Center, Vector2.Zero, new Vector2(100, 100));
        _world.Step(1 / 60f);

        // The 100 by 100 button is centred on a 400 by 400 screen and so covers 150 to 250 on both
        // axes; (200, 200) is its middle.
        Input.QueuePointerEdge(true, new Vector2(200, 200));
        Input.QueuePointerEdge(false, new Vector2(200, 200));
        // Press, release and one frame without an edge, so that a click fired twice would be
        // counted.
        Frames(3);

        Assert.Equal(1, clicks);
    }
}
