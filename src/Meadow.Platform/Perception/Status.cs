namespace Meadow.Platform.Perception;

/// <summary>The outcome of a graph operation: ok, or a code with a message that says what to fix.</summary>
public sealed class Status
{
    private Status(StatusCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public static Status Ok { get; } = new(StatusCode.Ok, string.Empty);

    public StatusCode Code { get; }

    public string Message { get; }

    public bool IsOk => Code == StatusCode.Ok;

    public static Status Error(StatusCode code, string message)
    {
        if (code == StatusCode.Ok)
        {
            throw new ArgumentException("An error status needs a failure code", nameof(code));
        }

        return new Status(code, message);
    }

    public static Status InvalidArgument(string message) => new(StatusCode.InvalidArgument, message);

    public static Status FailedPrecondition(string message) => new(StatusCode.FailedPrecondition, message);

    public static Status NotFound(string message) => new(StatusCode.NotFound, message);

    public static Status AlreadyExists(string message) => new(StatusCode.AlreadyExists, message);

    public static Status Internal(string message) => new(StatusCode.Internal, message);

    /// <summary>Raises <see cref="PerceptionException"/> carrying this status when it is not ok.</summary>
    public void AssertOk()
    {
        if (!IsOk)
        {
            throw new PerceptionException(this);
        }
    }

    public override string ToString() => IsOk ? "OK" : $"{Code}: {Message}";
}
