namespace Engine;

/// <summary>
/// The pointer as the interface sees it while an event is handled. The system reuses one
/// instance; copy what you need rather than keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the current (or last) press started.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object that received the pointer-down (or the click handler when nothing took the down).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The graphic's object under the pointer now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The graphic's object under the pointer when the press started.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Whether a release now would count as a click.</summary>
    public bool EligibleForClick { get; internal set; }
}

public enum EventTriggerType { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, BeginDrag, Drag, EndDrag }

// Components receive pointer events by implementing these; the system finds the nearest
// active and enabled implementer up the hierarchy from the graphic that was hit.
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }

/// <summary>
/// Runs callbacks for pointer events on its object (and on children that have no handler of
/// their own). It takes every pointer event, including those it has no entry for.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>One event type and its callbacks.</summary>
    public sealed class Entry
    {
        public Entry() { }
        public Entry(EventTriggerType eventId) => EventId = eventId;
        public EventTriggerType EventId { get; set; }
        public UiEvent<PointerEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds a callback to the first entry of that type, making the entry when there is none.</summary>
    public void Add(EventTriggerType type, Action<PointerEventData> callback)
    {
        var entry = Find(type);
        if (entry == null)
        {
            entry = new Entry(type);
            Triggers.Add(entry);
        }
        entry.Callback.AddListener(callback);
    }

    /// <summary>The first entry of a type, or null.</summary>
    public Entry? Find(EventTriggerType type)
    {
        for (int i = 0; i < Triggers.Count; i++)
            if (Triggers[i].EventId == type) return Triggers[i];
        return null;
    }

    void Run(EventTriggerType type, PointerEventData data)
    {
        // Entries added by a callback run from the next event on.
        int count = Triggers.Count;
        for (int i = 0; i < count && i < Triggers.Count; i++)
        {
            var e = Triggers[i];
            if (e.EventId == type) e.Callback.Invoke(data);
        }
    }

    public void OnPointerDown(PointerEventData data) => Run(EventTriggerType.PointerDown, data);
    public void OnPointerUp(PointerEventData data) => Run(EventTriggerType.PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Run(EventTriggerType.PointerClick, data);
    public void OnPointerEnter(PointerEventData data) => Run(EventTriggerType.PointerEnter, data);
    public void OnPointerExit(PointerEventData data) => Run(EventTriggerType.PointerExit, data);
    public void OnBeginDrag(PointerEventData data) => Run(EventTriggerType.BeginDrag, data);
    public void OnDrag(PointerEventData data) => Run(EventTriggerType.Drag, data);
    public void OnEndDrag(PointerEventData data) => Run(EventTriggerType.EndDrag, data);
}
