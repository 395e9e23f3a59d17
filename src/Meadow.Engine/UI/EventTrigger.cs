/*
 * Lets callbacks held as data answer UI events, without a handler class for each use. Every
 * handler method forwards its event, paired with the matching EventTriggerType, to Run, which
 * scans Triggers and invokes the entries with that type. A new kind of event therefore needs an
 * enum member, a handler interface and a forwarding method here.
 */
namespace Meadow.Engine.UI;

/// <summary>Answers any UI event on its object by calling the callbacks of the matching <see cref="Triggers"/> entries, in order.</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IDragHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler,
    IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Order matters, since entries run from first to last. Several entries may share one type, and
    /// each of them is called. The list must not be null when an event arrives, because Run copies
    /// it.
    /// </summary>
    public List<EventTriggerEntry> Triggers { get; set; } = [];

    public void OnPointerEnter(PointerEvent eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEvent eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEvent eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEvent eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEvent eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnDrag(PointerEvent eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnScroll(PointerEvent eventData) => Run(EventTriggerType.Scroll, eventData);

    public void OnUpdateSelected(EventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);

    public void OnSelect(EventData eventData) => Run(EventTriggerType.Select, eventData);

    public void OnDeselect(EventData eventData) => Run(EventTriggerType.Deselect, eventData);

    public void OnMove(MoveEvent eventData) => Run(EventTriggerType.Move, eventData);

    public void OnBeginDrag(PointerEvent eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnEndDrag(PointerEvent eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnSubmit(EventData eventData) => Run(EventTriggerType.Submit, eventData);

    public void OnCancel(EventData eventData) => Run(EventTriggerType.Cancel, eventData);

    /// <summary>
    /// The copy holds the same entry objects, not clones. An entry removed by an earlier callback
    /// still runs for this event, and one added waits for the next.
    /// </summary>
    private void Run(EventTriggerType type, EventData data)
    {
        // Snapshot: a callback may edit the entry list.
        foreach (EventTriggerEntry entry in Triggers.ToArray())
        {
            // Read when the entry's turn comes, so a type changed by an earlier callback counts
            // already.
            if (entry.EventId == type)
            {
                entry.Callback.Invoke(data);
            }
        }
    }
}
