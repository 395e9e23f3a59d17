namespace Meadow.Platform.Perception;

/// <summary>A packet holding a <typeparamref name="T"/>.</summary>
public sealed class Packet<T> : Packet
{
    private readonly T _value;

    internal Packet(T value, Timestamp timestamp, bool empty)
        : base(timestamp)
    {
        _value = value;
        IsEmpty = empty;
    }

    public override bool IsEmpty { get; }

    public override object? BoxedValue => IsEmpty ? null : _value;

    /// <summary>The value; throws for an empty packet.</summary>
    public T Get() => IsEmpty ? throw new InvalidOperationException($"The packet at {Timestamp} is empty") : _value;

    /// <summary>An empty packet (a timestamp bound) at <paramref name="timestamp"/>.</summary>
    public static Packet<T> Empty(Timestamp timestamp) => new(default!, timestamp, true);

    /// <summary>The same value at another timestamp.</summary>
    public Packet<T> At(Timestamp timestamp) => new(_value, timestamp, IsEmpty);
}
