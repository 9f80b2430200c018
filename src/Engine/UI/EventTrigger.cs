/*
 * Turns each pointer callback into an event type and passes it to Fire, which walks the trigger
 * list in order and invokes the matching entries with the same event data. Several entries may
 * share one type; each of them is called.
 */
namespace Tovra.Engine;

/// <summary>Calls back the entries whose event type matches each pointer event on this object.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<Entry> triggers = [];

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    /// <summary>
    /// Count is read again on each pass, so an entry appended by a callback can still receive the
    /// current event: with two entries, one added by the first lands at index 2 and is reached if
    /// its type matches.
    /// </summary>
    private void Fire(EventTriggerType type, PointerEventData eventData)
    {
        // By index: a callback may add entries.
        for (var i = 0; i < triggers.Count; i++)
        {
            var entry = triggers[i];
            if (entry.eventID == type)
            {
                entry.callback.Invoke(eventData);
            }
        }
    }

    /// <summary>One event type and what it calls.</summary>
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        /// <summary>
        /// Starts as an empty event, so Fire can invoke an entry nobody has subscribed to.
        /// </summary>
        public UiEvent<PointerEventData> callback = new();
    }
}
