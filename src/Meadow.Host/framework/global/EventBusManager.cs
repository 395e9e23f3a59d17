using LumbraFramework;
using Meadow.Engine;

/// <summary>
/// The application-wide event bus: handlers register under a <see cref="BusEventID"/> or a free string, and a
/// send hands up to three payloads to every handler of that id, the most recently registered first. A send walks
/// a snapshot: handlers registered during it are not called, records removed during it are skipped, and a
/// handler that removes itself does not stop the earlier ones. Removing a whole key or every key leaves a send in
/// progress going over the list it started with. Main thread only.
/// </summary>
public sealed class EventBusManager : LumbraFramework.Singleton<EventBusManager>
{
    private Dictionary<BusEventID, HandlerList> events = [];
    private Dictionary<string, HandlerList> str_events = new(StringComparer.Ordinal);

    // The enumeration key sent to last: sends of one id in a row skip the dictionary. Dropped whenever a key is.
    private BusEventID _lastId;
    private HandlerList? _lastList;

    /// <summary>Files <paramref name="ev"/> under its <c>id_str</c> when that is set, else under its <c>id</c>.</summary>
    public void AddListener(BusEvent? ev)
    {
        if (ev?.handle is null)
        {
            Log.Error("EventBus: a listener without a handler was refused.");
            return;
        }

        if (!string.IsNullOrEmpty(ev.id_str))
        {
            Register(str_events, ev.id_str, ev.id_str, ev);
        }
        else
        {
            Register(events, ev.id, ev.id.ToString(), ev);
        }
    }

    /// <summary>Registers <paramref name="handler"/> under an enumeration id; null when the handler is null.</summary>
    public BusEvent? AddListener(BusEventID _id, Action<BusEvent>? handler)
    {
        if (handler is null)
        {
            Log.Error($"EventBus: a null handler for {_id} was refused.");
            return null;
        }

        var ev = new BusEvent { id = _id, handle = handler };
        Register(events, _id, _id.ToString(), ev);
        return ev;
    }

    /// <summary>Registers <paramref name="handler"/> under a string id (the empty string included); null when the handler is null.</summary>
    public BusEvent? AddListener(string _id_str, Action<BusEvent>? handler)
    {
        ArgumentNullException.ThrowIfNull(_id_str);
        if (handler is null)
        {
            Log.Error($"EventBus: a null handler for {_id_str} was refused.");
            return null;
        }

        var ev = new BusEvent { id_str = _id_str, handle = handler };
        Register(str_events, _id_str, _id_str, ev);
        return ev;
    }

    /// <summary>Drops the key and all its records.</summary>
    public void RemoveListener(BusEventID id)
    {
        _lastList = null;
        if (events.Remove(id, out HandlerList? list))
        {
            Unfile(list);
        }
    }

    /// <summary>Drops the key and all its records.</summary>
    public void RemoveListener(string id_str)
    {
        ArgumentNullException.ThrowIfNull(id_str);
        if (str_events.Remove(id_str, out HandlerList? list))
        {
            Unfile(list);
        }
    }

    /// <summary>Removes the oldest registration of this very record that is still filed.</summary>
    public void RemoveListener(BusEvent? ev)
    {
        List<LinkedListNode<BusEvent>>? registrations = ev?.Registrations;
        if (registrations is null)
        {
            return;
        }

        while (registrations.Count > 0)
        {
            LinkedListNode<BusEvent> node = registrations[0];
            registrations.RemoveAt(0);
            if (node.List is HandlerList list)
            {
                list.Remove(node);
                list.Order = null;
                return;
            }
        }
    }

    /// <summary>Forgets every registration.</summary>
    public void RemoveAllEventListeners()
    {
        foreach (HandlerList list in events.Values)
        {
            Unfile(list);
        }

        foreach (HandlerList list in str_events.Values)
        {
            Unfile(list);
        }

        events = [];
        _lastList = null;
        str_events = new Dictionary<string, HandlerList>(StringComparer.Ordinal);
    }

    /// <summary>Sends to every handler of <paramref name="id"/>; a handler's exception ends the send.</summary>
    public void SendMessage(BusEventID id, object? evData = null, object? evData2 = null, object? evData3 = null)
    {
        HandlerList? list = _lastList;
        if (list is null || _lastId != id)
        {
            if (!events.TryGetValue(id, out list))
            {
                return;
            }

            _lastId = id;
            _lastList = list;
        }

        Send(list, evData, evData2, evData3);
    }

    /// <summary>Sends to every handler of <paramref name="id_str"/>; a handler's exception ends the send.</summary>
    public void SendMessage(string id_str, object? evData = null, object? evData2 = null, object? evData3 = null)
    {
        ArgumentNullException.ThrowIfNull(id_str);
        if (str_events.TryGetValue(id_str, out HandlerList? list))
        {
            Send(list, evData, evData2, evData3);
        }
    }

    private static void Register<TKey>(Dictionary<TKey, HandlerList> table, TKey key, string keyText, BusEvent ev)
        where TKey : notnull
    {
        if (!table.TryGetValue(key, out HandlerList? list))
        {
            list = new HandlerList();
            table[key] = list;
        }
        else
        {
            for (LinkedListNode<BusEvent>? node = list.First; node is not null; node = node.Next)
            {
                if (Equals(node.Value.handle, ev.handle))
                {
                    Log.Error("重复监听:" + keyText);
                    break;
                }
            }
        }

        LinkedListNode<BusEvent> added = list.AddLast(ev);
        list.Order = null;
        (ev.Registrations ??= []).Add(added);
    }

    // A dropped list stays linked so that a send in progress can finish over it; its records only stop being filed there.
    private static void Unfile(LinkedList<BusEvent> list)
    {
        for (LinkedListNode<BusEvent>? node = list.First; node is not null; node = node.Next)
        {
            node.Value.Registrations?.Remove(node);
        }
    }

    private static void Send(HandlerList list, object? evData, object? evData2, object? evData3)
    {
        // The order array is never changed once made (a registration change makes the next send build a new
        // one), so it is this send's snapshot even when handlers register or remove records meanwhile.
        LinkedListNode<BusEvent>[] order = list.Order ??= list.Newest();
        for (int i = 0; i < order.Length; i++)
        {
            LinkedListNode<BusEvent> node = order[i];

            // A node unlinked during this send (its record removed) is skipped.
            if (node.List is null)
            {
                continue;
            }

            BusEvent ev = node.Value;

            // Stored only when they differ: a send repeating its payloads writes nothing.
            if (!ReferenceEquals(ev.inputData, evData))
            {
                ev.inputData = evData;
            }

            if (!ReferenceEquals(ev.inputData2, evData2))
            {
                ev.inputData2 = evData2;
            }

            if (!ReferenceEquals(ev.inputData3, evData3))
            {
                ev.inputData3 = evData3;
            }

            ev.handle?.Invoke(ev);
        }
    }

    /// <summary>One key's records, oldest first, with the newest-first order a send walks, kept until they change.</summary>
    private sealed class HandlerList : LinkedList<BusEvent>
    {
        public LinkedListNode<BusEvent>[]? Order { get; set; }

        public LinkedListNode<BusEvent>[] Newest()
        {
            var order = new LinkedListNode<BusEvent>[Count];
            int i = 0;
            for (LinkedListNode<BusEvent>? node = Last; node is not null; node = node.Previous)
            {
                order[i++] = node;
            }

            return order;
        }
    }
}
