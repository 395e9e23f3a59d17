/// <summary>
/// One registration on the <see cref="EventBusManager"/>: its id, its handler and the payload of the latest send,
/// which the handler receives with the record. The payload stays after the send.
/// </summary>
public sealed class BusEvent
{
    /// <summary>The key in the enumeration table.</summary>
    public BusEventID id;

    /// <summary>The key in the string table when neither null nor empty.</summary>
    public string? id_str;

    /// <summary>Free for the registering code; the bus never reads it.</summary>
    public object? listener;

    /// <summary>The handler; a record without one is refused.</summary>
    public Action<BusEvent>? handle;

    public object? inputData;

    public object? inputData2;

    public object? inputData3;

    // Where the bus filed this record, oldest first, so it can be removed whatever id or id_str say now.
    internal List<LinkedListNode<BusEvent>>? Registrations;
}
