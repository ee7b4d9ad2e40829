namespace Castrovar.Engine;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry can listen to.</summary>
public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick }

/// <summary>
/// Per-object event lists: each entry calls its callback when the pointer event of its kind reaches this object
/// (the object itself, not a child: a child with handlers of its own takes the pointer first). Entries come from the
/// template or are added at run time; removing an entry stops its calls from the next event on.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public UIEvent callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds an entry of <paramref name="kind"/> calling <paramref name="call"/>; returns it so it can be removed.</summary>
    public Entry Add(EventTriggerType kind, Action call)
    {
        var e = new Entry { eventID = kind };
        e.callback.AddListener(call);
        triggers.Add(e);
        return e;
    }

    /// <summary>Removes every entry of <paramref name="kind"/>; answers how many were removed.</summary>
    public int RemoveAll(EventTriggerType kind) => triggers.RemoveAll(e => e.eventID == kind);

    private void Fire(EventTriggerType kind)
    {
        // A callback may add or remove entries: walk a copy.
        foreach (var e in triggers.ToArray())
            if (e.eventID == kind) e.callback.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick);
}
