namespace Meadow.Platform.Perception;

/// <summary>A packet time in microseconds. <see cref="Unset"/> marks a packet that was never stamped.</summary>
public readonly record struct Timestamp(long Microseconds) : IComparable<Timestamp>
{
    /// <summary>The timestamp of a packet that was never stamped; a graph input refuses it.</summary>
    public static Timestamp Unset { get; } = new(long.MinValue);

    public bool IsSet => Microseconds != long.MinValue;

    public int CompareTo(Timestamp other) => Microseconds.CompareTo(other.Microseconds);

    public static bool operator <(Timestamp left, Timestamp right) => left.Microseconds < right.Microseconds;

    public static bool operator >(Timestamp left, Timestamp right) => left.Microseconds > right.Microseconds;

    public static bool operator <=(Timestamp left, Timestamp right) => left.Microseconds <= right.Microseconds;

    public static bool operator >=(Timestamp left, Timestamp right) => left.Microseconds >= right.Microseconds;

    public override string ToString() => IsSet ? $"{Microseconds}us" : "unset";
}
