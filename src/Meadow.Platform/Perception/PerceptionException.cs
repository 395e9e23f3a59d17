namespace Meadow.Platform.Perception;

/// <summary>The framework's error: raised by <see cref="Status.AssertOk"/> with the failed status's text.</summary>
public class PerceptionException : Exception
{
    public PerceptionException(Status status)
        : base(status.ToString())
    {
        Status = status;
    }

    public PerceptionException(string message)
        : base(message)
    {
        Status = Status.Internal(message);
    }

    public PerceptionException(string message, Exception inner)
        : base(message, inner)
    {
        Status = Status.Internal(message);
    }

    public Status Status { get; }
}
