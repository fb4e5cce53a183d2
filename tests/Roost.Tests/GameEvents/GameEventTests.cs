/*
 * Tests event channels: who is called by a raise, in what order, and what happens when listeners
 * come and go while it runs. The Listener helper builds components whose responses append name and
 * value to _calls, so an expected list such as "C7", "B7", "A7" shows both order and count.
 * Components register with their channel when they wake or are enabled and unregister when
 * disabled. The last test drives the sample raiser and text display with key presses.
 */
using Ark.Roost.GameEvents.Events;
using Ark.Roost.GameEvents.Listeners;
using Ark.Roost.GameEvents.Responses;
using Ark.Roost.GameEvents.Sample;
using Engine;

namespace Roost.Tests.GameEvents;

public class GameEventTests
{
    readonly GameWorld _game = new();
    readonly List<string> _calls = new();

    /// <summary>
    /// Returning ends the construction scope, which wakes the component with its channel and
    /// response already set. The call is logged before the extra response runs, so a listener that
    /// disables itself still leaves its entry.
    /// </summary>
    IntListener Listener(string name, IntEvent? channel, Action<IntListener, int>? response = null)
    {
        // Fields are set before the component wakes, as a scene file would set them.
        using var scope = _game.World.BeginConstruction();
        var listener = new GameObject(name).AddComponent<IntListener>();
        listener.GameEvent = channel;
        listener.eventResponse = new IntResponse();
        listener.eventResponse.AddListener(v =>
        {
            _calls.Add($"{name}{v}");
            response?.Invoke(listener, v);
        });
        return listener;
    }

    [Fact]
    public void A_raise_calls_the_last_registered_first_and_each_listener_once()
    {
        var channel = new IntEvent();
        var a = Listener("A", channel);
        Listener("B", channel);
        Listener("C", channel);
        // A is already first in the list; registering again must neither add a second entry nor
        // move it, so the count stays 3 and A is still called last.
        channel.RegisterListener(a); // already there

        channel.Raise(7);

        Assert.Equal(["C7", "B7", "A7"], _calls);
        Assert.Equal(3, channel.Listeners.Count);
    }

    /// <summary>
    /// Calls run from the last registered to the first, so B's removal at index 1 leaves A at index
    /// 0 still to come. The second raise then reaches C and A only.
    /// </summary>
    [Fact]
    public void A_listener_that_disables_itself_in_its_response_leaves_the_earlier_ones_called()
    {
        var channel = new IntEvent();
        Listener("A", channel);
        Listener("B", channel, (self, _) => self.Enabled = false);
        Listener("C", channel);

        channel.Raise(1);
        channel.Raise(2);

        Assert.Equal(["C1", "B1", "A1", "C2", "A2"], _calls);
    }

    /// <summary>
    /// D, at index 3, removes B and C, which shrinks the list from four to two. A plain downward
    /// index would next find 2 past the end and then meet D again at 1; the expected log has D once
    /// and then A.
    /// </summary>
    [Fact]
    public void A_response_that_unregisters_several_skips_the_gone_and_calls_the_rest()
    {
        var channel = new IntEvent();
        IntListener? b = null, c = null;
        Listener("A", channel);
        b = Listener("B", channel);
        c = Listener("C", channel);
        Listener("D", channel, (_, _) =>
        {
            b.Enabled = false;
            c.Enabled = false;
        });

        channel.Raise(1);

        Assert.Equal(["D1", "A1"], _calls);
    }

    [Fact]
    public void One_registered_during_a_raise_is_first_called_by_the_next()
    {
        var channel = new IntEvent();
        // Waking with a null channel registers nothing. The channel is assigned while the
        // component is disabled, so registration waits for the enable inside A's response.
        var late = Listener("L", null);
        late.Enabled = false;
        late.GameEvent = channel;
        Listener("A", channel, (_, _) => late.Enabled = true);

        channel.Raise(1);
        channel.Raise(2);

        // L joins behind A during the first raise and is not called by it. In the second it is the
        // last registered, so it comes first.
        Assert.Equal(["A1", "L2", "A2"], _calls);
    }

    [Fact]
    public void Without_a_channel_or_a_response_nothing_registers_and_nothing_fails()
    {
        var channel = new IntEvent();
        // Disposed by hand rather than with using, because the components must wake before the
        // raise in the middle of the test.
        var scope = _game.World.BeginConstruction();
        var unset = new GameObject("unset").AddComponent<IntListener>();
        unset.GameEvent = channel;
        var empty = new GameObject("empty").AddComponent<IntListener>();
        empty.eventResponse = new IntResponse();
        empty.GameEvent = channel;
        var noChannel = new GameObject("none").AddComponent<IntListener>();
        scope.Dispose();

        channel.Raise(3);
        // Toggling runs both the unregister and the register path with no channel set.
        noChannel.Enabled = false;
        noChannel.Enabled = true;
        new VoidEvent().Raise();

        Assert.Null(noChannel.GameEvent);
        // The two components with a channel count as listeners even though one was given no
        // response and the other's response has nobody attached.
        Assert.Equal(2, channel.Listeners.Count);
    }

    /// <summary>
    /// Registration follows enabling, not assignment. After the switch the first channel still
    /// reaches A and the second does not; re-enabling adds A to the second, while the entry in the
    /// first remains. To move a listener cleanly, disable it before changing its channel.
    /// </summary>
    [Fact]
    public void Changing_the_channel_while_enabled_keeps_the_old_registration_until_re_enabled()
    {
        var first = new IntEvent();
        var second = new IntEvent();
        var listener = Listener("A", first);

        listener.GameEvent = second;
        first.Raise(1);
        second.Raise(2);
        listener.Enabled = false; // unregisters from the new channel only
        listener.Enabled = true;
        second.Raise(3);

        Assert.Equal(["A1", "A3"], _calls);
        Assert.Single(first.Listeners);
    }

    [Fact]
    public void The_sample_raises_on_its_keys_and_the_text_shows_what_arrives()
    {
        var space = new VoidEvent();
        var e = new IntEvent();
        var t = new TransformEvent();
        // One scope spans the display and the raiser, so the order in which fields are assigned
        // does not matter: the transform listener gets its channel last, the others first.
        var scope = _game.World.BeginConstruction();
        var display = new GameObject("Display");
        display.AddComponent<Label>();
        var text = display.AddComponent<TestText>();
        var voidListener = display.AddComponent<VoidListener>();
        voidListener.GameEvent = space;
        voidListener.eventResponse = new VoidResponse();
        voidListener.eventResponse.AddListener(text.OnVoidEvent);
        var intListener = display.AddComponent<IntListener>();
        intListener.GameEvent = e;
        intListener.eventResponse = new IntResponse();
        intListener.eventResponse.AddListener(text.OnIntEvent);
        var transformListener = display.AddComponent<TransformListener>();
        transformListener.eventResponse = new TransformResponse();
        transformListener.eventResponse.AddListener(text.OnTransformEvent);
        transformListener.GameEvent = t;
        var raiser = new GameObject("Raiser").AddComponent<SampleEventRaiser>();
        raiser.onPressedSpace = space;
        raiser.onPressedE = e;
        raiser.onPressedT = t;
        raiser.intEventValue = 42;
        raiser.transformValue = new GameObject("Marker").Transform;
        scope.Dispose();
        var label = display.GetComponent<Label>()!;

        // The key is down for one frame and up for the next, so every call is a fresh press. That
        // is why a second Space counts on to "2".
        string Press(Key key)
        {
            _game.World.Input.SetKey(key, true);
            _game.Step();
            _game.World.Input.SetKey(key, false);
            _game.Step();
            return label.Text;
        }

        Assert.Equal("1", Press(Key.Space));
        Assert.Equal("2", Press(Key.Space));
        Assert.Equal("42", Press(Key.E));
        Assert.Equal("Marker", Press(Key.T));
    }
}
