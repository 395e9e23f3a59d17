namespace Meadow.Engine;

/// <summary>
/// The engine's random source. Seed it with <see cref="InitState"/>, or scope a seeded generator to the current
/// flow with <see cref="Scope"/> (tests): scopes flow through awaits and do not leak into parallel tests.
/// </summary>
public static class EngineRandom
{
    private static readonly AsyncLocal<Random?> s_scoped = new();
    private static Random s_global = new();
    private static readonly object s_gate = new();

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            // 2^24 + 1 outcomes so 1 can come up.
            int n = Next(0, (1 << 24) + 1);
            return n / (float)(1 << 24);
        }
    }

    public static void InitState(int seed)
    {
        lock (s_gate)
        {
            s_global = new Random(seed);
        }
    }

    /// <summary>Uses a generator seeded with <paramref name="seed"/> on this flow until disposed.</summary>
    public static IDisposable Scope(int seed)
    {
        Random? previous = s_scoped.Value;
        s_scoped.Value = new Random(seed);
        return new Restore(previous);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Next(min, max);

    /// <summary>Shuffles in place with its own generator (Fisher-Yates).</summary>
    public static void Shuffle<T>(IList<T> list, Random? random = null)
    {
        Random rng = random ?? new Random(Next(int.MinValue, int.MaxValue));
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static int Next(int min, int max)
    {
        Random? scoped = s_scoped.Value;
        if (scoped is not null)
        {
            return scoped.Next(min, max);
        }

        lock (s_gate)
        {
            return s_global.Next(min, max);
        }
    }

    private sealed class Restore(Random? previous) : IDisposable
    {
        public void Dispose() => s_scoped.Value = previous;
    }
}
