namespace Meadow.Platform.Windows;

/// <summary>
/// A repeating timer advanced by the caller: the first tick after <see cref="Delay"/> seconds, then one every
/// <see cref="Interval"/> seconds. At most one tick is reported per <see cref="Update"/>; lost ticks do not pile up.
/// </summary>
public sealed class RepeatTimer
{
    private float _elapsed;
    private bool _first = true;

    public RepeatTimer(float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval must be positive.");
        }

        Delay = Math.Max(0f, delay);
        Interval = interval;
    }

    public float Delay { get; }

    public float Interval { get; }

    public static RepeatTimer CreateRepeatTimer(float delay, float interval) => new(delay, interval);

    /// <summary>Advances by <paramref name="deltaTime"/>; true on a tick.</summary>
    public bool Update(float deltaTime)
    {
        _elapsed += deltaTime;
        float due = _first ? Delay : Interval;
        if (_elapsed < due)
        {
            return false;
        }

        _elapsed -= due;
        if (_elapsed > Interval)
        {
            _elapsed %= Interval;
        }

        _first = false;
        return true;
    }

    public void Reset()
    {
        _elapsed = 0f;
        _first = true;
    }
}
