/*
 * Sends toast messages through a MessageSender that hands them to a fixed set of holders in turn.
 * Sender builds the canvas and its inactive holders, SpawnMessage starts a toast on the holder at
 * the cursor, and stepping the GameWorld plays its rise, wait and fade. The tests read position,
 * scale, alpha and active state straight from the holder.
 */
using Ark.Roost.UI.Effects;
using Engine;

namespace Roost.Tests.UI.Effects;

public class MessageSenderTests
{
    readonly GameWorld _game = new();

    /// <summary>
    /// The list is filled inside the scope, so the sender starts up with its holders present. The
    /// plate's alpha of 0.5 against the label's 1 gives the fade a ratio to preserve.
    /// </summary>
    MessageSender Sender(int holders)
    {
        using var scope = _game.World.BeginConstruction();
        var canvas = UiObject.CreateCanvas("Toasts", 100);
        var sender = canvas.GameObject.AddComponent<MessageSender>();
        for (int i = 0; i < holders; i++)
        {
            var holder = UiObject.CreateImage($"Holder{i}", canvas.Transform, new Color(0, 0, 0, 0.5f)).GameObject.GetRectTransform();
            UiObject.CreateLabel("Text", holder, "");
            holder.GameObject.SetActive(false);
            sender.messageHolders.Add(holder);
        }
        return sender;
    }

    [Fact]
    public void Four_messages_on_three_holders_reuse_the_first_and_cut_its_toast_short()
    {
        var sender = Sender(3);
        var first = sender.messageHolders[0];
        for (int i = 1; i <= 3; i++)
        {
            sender.SpawnMessage($"m{i}");
            // Six frames are too few for a toast to finish, so the first is still rising when the
            // fourth message needs its holder.
            _game.Step(6);
        }
        float risen = first.AnchoredPosition.Y;
        Assert.True(risen > 0);

        sender.SpawnMessage("m4");

        Assert.Equal(["m4", "m2", "m3"], Enumerable.Range(0, 3).Select(sender.TextOf));
        // With no step since m4, the holder shows the start pose: the old rise was cancelled and
        // did not merely carry on with new text.
        Assert.Equal(Vector2.Zero, first.AnchoredPosition);
        Assert.Equal(Vector3.Zero, first.LocalScale);
        // The cursor wrapped from the third holder to index 0 for m4 and then moved on to 1.
        Assert.Equal(1, sender.cursor);
    }

    [Fact]
    public void A_toast_rises_a_quarter_of_the_screen_stays_and_fades_with_its_shadow_kept_in_proportion()
    {
        var sender = Sender(1);
        var holder = sender.messageHolders[0];
        var plate = holder.GameObject.GetComponent<Image>()!;
        var text = holder.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
        sender.SpawnMessage("Not ready yet");

        _game.Step(22); // past the rise
        Assert.Equal(_game.World.Screen.Height * 0.25f, holder.AnchoredPosition.Y, 2);
        Assert.Equal(1f, holder.LocalScale.X, 3);
        _game.Step(60 + 10); // the wait, and part of the fade
        Assert.InRange(text.Alpha, 0.1f, 0.9f);
        // Both graphics fade by one common factor, so the plate stays at half the text's alpha.
        Assert.Equal(text.Alpha * 0.5f, plate.Alpha, 3);
        Assert.True(holder.GameObject.ActiveSelf);

        _game.Step(20);
        Assert.False(holder.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_holders_a_message_is_logged_and_dropped()
    {
        var sender = Sender(0);
        sender.SpawnMessage("lost");
        Assert.Contains(_game.Logged, m => m.Text.Contains("\"lost\"", StringComparison.Ordinal));
    }
}
