namespace Meadow.Host.DevTools;

/// <summary>
/// Bounds of one shell run: after <see cref="Timeout"/> (wall time) or once the command printed more than
/// <see cref="MaxOutputChars"/> characters (standard output and error together) its process tree is killed and the
/// run ends with an error.
/// </summary>
public sealed record ShellLimits
{
    private readonly TimeSpan _timeout = TimeSpan.FromMinutes(5);
    private readonly int _maxOutputChars = 1_000_000;

    /// <summary>Five minutes and a million characters.</summary>
    public static ShellLimits Default { get; } = new();

    public TimeSpan Timeout
    {
        get => _timeout;
        init => _timeout = value > TimeSpan.Zero && value.TotalMilliseconds <= int.MaxValue
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Timeout), value, "A shell time-out must be positive and under 24 days.");
    }

    public int MaxOutputChars
    {
        get => _maxOutputChars;
        init => _maxOutputChars = value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(MaxOutputChars), value, "A shell output cap must be positive.");
    }
}
