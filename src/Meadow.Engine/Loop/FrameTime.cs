namespace Meadow.Engine;

/// <summary>
/// The clock as the loop sees it. The loop sets it once per frame from the elapsed time its driver passes in;
/// nothing here reads wall time. Scaled values follow <see cref="TimeScale"/> and stop while <see cref="Paused"/>.
/// </summary>
public sealed class FrameTime
{
    /// <summary>
    /// Seconds within which a frame-time deadline counts as reached. Frame deltas are floats summed into doubles, so
    /// "0.3 s" is a few nanoseconds more than three 0.1 s frames; without this a wait would end one frame late.
    /// </summary>
    internal const double DeadlineTolerance = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the player started, at the start of this frame.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Seconds the player has been stepped, unscaled and unpaused.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this much time is turned into fixed steps in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double FixedTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or more.");
            }

            _timeScale = value;
        }
    }

    public bool Paused { get; set; }

    internal void Advance(double unscaledSeconds)
    {
        if (unscaledSeconds < 0 || double.IsNaN(unscaledSeconds))
        {
            unscaledSeconds = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)unscaledSeconds;
        RealtimeSinceStartup += unscaledSeconds;
        if (Paused)
        {
            DeltaTime = 0f;
            return;
        }

        UnscaledTime += unscaledSeconds;
        DeltaTime = (float)(unscaledSeconds * _timeScale);
        Time += DeltaTime;
    }
}
