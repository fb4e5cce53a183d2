/*
 * Checks that listeners added to an EventTrigger are grouped by event type and can be removed
 * singly or by type. The handlers write to a shared list, so raising events by hand shows which
 * ones ran and in what order.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class EventTriggerExtensionsTests
{
    [Fact]
    public void Listeners_share_one_entry_per_type_and_leave_other_types_alone()
    {
        _ = new World();
        var trigger = UiObject.Create("button").AddComponent<EventTrigger>();
        var calls = new List<string>();
        Action<PointerEventData> first = _ => calls.Add("first");
        Action<PointerEventData> second = _ => calls.Add("second");
        trigger.AddListener(EventTriggerType.PointerDown, first);
        trigger.AddListener(EventTriggerType.PointerDown, second);
        trigger.AddListener(EventTriggerType.PointerUp, first);
        // Three listeners over two event types make two entries.
        Assert.Equal(2, trigger.Triggers.Count);

        // The same delegate is also registered for PointerUp, where it must survive this removal.
        trigger.RemoveListener(EventTriggerType.PointerDown, first);
        trigger.OnPointerDown(new PointerEventData());
        trigger.OnPointerUp(new PointerEventData());
        Assert.Equal(new[] { "second", "first" }, calls);

        trigger.RemoveAllListeners(EventTriggerType.PointerDown);
        trigger.RemoveListener(EventTriggerType.Drag, first); // no such entry: nothing happens
        calls.Clear();
        trigger.OnPointerDown(new PointerEventData());
        trigger.OnPointerUp(new PointerEventData());
        Assert.Equal(new[] { "first" }, calls);
    }
}
