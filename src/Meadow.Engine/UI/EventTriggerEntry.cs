namespace Meadow.Engine.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: the event it answers and what it calls.</summary>
public sealed class EventTriggerEntry : IInstanceCopy
{
    public EventTriggerType EventId { get; set; }

    public UiEvent<EventData> Callback { get; set; } = new();

    public object CopyForInstance(Func<object?, object?> remap) =>
        new EventTriggerEntry { EventId = EventId, Callback = (UiEvent<EventData>)Callback.CopyForInstance(remap) };
}
