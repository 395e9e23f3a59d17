namespace Meadow.Platform.Perception;

/// <summary>The framework's internal error, raised with a fixed message (for example a refused option value).</summary>
public sealed class InternalException : PerceptionException
{
    public InternalException(string message)
        : base(message)
    {
    }

    public InternalException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
