namespace Meadow.Platform.Perception;

/// <summary>
/// A value travelling through a graph, stamped with the time of the input frame it belongs to. Packets are
/// immutable once made; an empty packet stands for "no value at this timestamp" (a timestamp bound).
/// </summary>
public abstract class Packet
{
    private protected Packet(Timestamp timestamp)
    {
        Timestamp = timestamp;
    }

    public Timestamp Timestamp { get; }

    /// <summary>True for a timestamp bound: the stream produced nothing at <see cref="Timestamp"/>.</summary>
    public abstract bool IsEmpty { get; }

    /// <summary>The value boxed, or null when empty.</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>A packet of <paramref name="value"/> without a timestamp (side packets).</summary>
    public static Packet<T> Create<T>(T value) => new(value, Timestamp.Unset, false);

    /// <summary>A packet of <paramref name="value"/> at <paramref name="timestamp"/>.</summary>
    public static Packet<T> Create<T>(T value, Timestamp timestamp) => new(value, timestamp, false);

    /// <summary>Makes a packet of the runtime type of <paramref name="value"/>.</summary>
    internal static Packet CreateBoxed(object value, Timestamp timestamp)
    {
        Type type = typeof(Packet<>).MakeGenericType(value.GetType());
        return (Packet)Activator.CreateInstance(
            type,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            null,
            [value, timestamp, false],
            null)!;
    }

    /// <summary>Reads the value as <typeparamref name="T"/>, whatever the packet's declared type.</summary>
    public bool TryGet<T>(out T value)
    {
        if (BoxedValue is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }
}
