using System.Diagnostics;
using System.Globalization;

namespace Meadow.Engine;

/// <summary>
/// Drives a real <see cref="Player"/> with a manual clock: step frames, run for an amount of frame time, or step
/// until a condition holds (bounded). It is the manual-clock driver everything else stands on: tests step it
/// directly, and the desktop runner (Meadow.Engine.Desktop) that the App and the window tests share steps it in
/// real time or by hand with a window's renderer and input plugged into the player.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(PlayerOptions? options = null, double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
        Player = new Player(options);
    }

    public Player Player { get; }

    public double FrameSeconds { get; set; }

    /// <summary>Steps one frame of <see cref="FrameSeconds"/> (or <paramref name="seconds"/>).</summary>
    public void Step(double? seconds = null) => Player.Frame(seconds ?? FrameSeconds);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled frame time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Player.Time.RealtimeSinceStartup + seconds - 1e-9;
        while (Player.Time.RealtimeSinceStartup < end)
        {
            Step();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// The named wait for tests: steps until <paramref name="condition"/> holds, and throws a
    /// <see cref="TimeoutException"/> saying what was awaited ("'<paramref name="what"/>' timed out after N frames")
    /// when <paramref name="limit"/> frames pass first.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int limit = 10_000)
    {
        if (!RunUntil(condition, limit))
        {
            throw new TimeoutException($"'{what}' timed out after {limit} frames");
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds while other threads (sockets, file readers) do real work,
    /// pausing <paramref name="realMillisecondsPerFrame"/> between frames; throws a <see cref="TimeoutException"/>
    /// ("'<paramref name="what"/>' timed out after N s") when <paramref name="limit"/> of real time passes first.
    /// Frame time stays the manual clock's.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, TimeSpan limit, int realMillisecondsPerFrame = 1)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > limit)
            {
                throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"'{what}' timed out after {limit.TotalSeconds:0.###} s"));
            }

            Step();
            if (realMillisecondsPerFrame > 0)
            {
                Thread.Sleep(realMillisecondsPerFrame);
            }
        }
    }

    public void Dispose() => Player.Dispose();
}
