/*
 * Lets a list of callbacks answer the UI events sent to an object. ExecuteEvents finds this
 * component by the handler interfaces it implements and calls the matching On method, which passes
 * its event type to Execute to run the entries filed under it. The interfaces count whatever the
 * list holds, so even with no entries the object is the nearest handler for these events, and
 * ExecuteHierarchy stops here instead of reaching a parent.
 */
namespace Engine;

/// <summary>
/// Turns the UI events its object receives into UI event callbacks, one entry per event type. Scroll, move,
/// cancel and update-selected entries are kept but never raised: this layer sends no such events.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler
{
    [Serializable]
    public class TriggerEvent : UiEvent<BaseEventData>
    {
    }

    [Serializable]
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    [SerializeField] private List<Entry>? _delegates;

    /// <summary>The entries (made empty on first use).</summary>
    public List<Entry> triggers
    {
        get => _delegates ??= new List<Entry>();
        // Null drops the entries; the next read of the property makes a new list.
        set => _delegates = value;
    }

    /// <summary>
    /// Entries run in list order, and several with the same type all run.
    /// </summary>
    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Reads the field, not the property, so an event on an unused trigger allocates no list.
        var list = _delegates;
        if (list is null) return;
        // Count is read again each pass, so an entry a callback appends is also visited. If entry
        // 0 removes itself, the old entry 1 moves to 0 and is skipped.
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null || entry.eventID != id || entry.callback is null) continue;
            entry.callback.Invoke(eventData);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
}
