namespace Meadow.Platform.Perception;

/// <summary>One output of a stream handed to listeners: the value, or null when the stream produced nothing at <see cref="Timestamp"/>.</summary>
public sealed class OutputEventArgs<T>(T? value, Timestamp timestamp) : EventArgs
{
    public T? value { get; } = value;

    public Timestamp Timestamp { get; } = timestamp;
}
