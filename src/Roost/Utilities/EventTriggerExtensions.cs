using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Listener shortcuts on an interface event trigger, one entry per event type.</summary>
public static class EventTriggerExtensions
{
    /// <summary>Adds the action to the first entry of that type, appending a new entry when there is none.</summary>
    public static void AddListener(this EventTrigger trigger, EventTriggerType eventType, Action<PointerEventData> action)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(action);
        trigger.Add(eventType, action);
    }

    /// <summary>Removes the action from the first entry of that type; nothing happens when there is none.</summary>
    public static void RemoveListener(this EventTrigger trigger, EventTriggerType eventType, Action<PointerEventData> action)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        trigger.Find(eventType)?.Callback.RemoveListener(action);
    }

    /// <summary>Clears the first entry of that type.</summary>
    public static void RemoveAllListeners(this EventTrigger trigger, EventTriggerType eventType)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        trigger.Find(eventType)?.Callback.RemoveAllListeners();
    }
}
