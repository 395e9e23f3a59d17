using System.Collections.Concurrent;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Process-wide ids for shader property names, so hot paths set material values by int instead of by string.
/// The same name always gives the same id; ids are never reused. Thread-safe.
/// </summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private static int s_next;

    /// <summary>The main colour of a material.</summary>
    public static readonly int Color = ToId("Color");

    /// <summary>The main texture of a material.</summary>
    public static readonly int MainTexture = ToId("MainTexture");

    /// <summary>The id of <paramref name="name"/>, assigned on first use.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return s_ids.GetOrAdd(name, static n =>
        {
            int id = Interlocked.Increment(ref s_next);
            s_names[id] = n;
            return id;
        });
    }

    /// <summary>The name behind an id, or null for an id never handed out.</summary>
    public static string? NameOf(int id) => s_names.TryGetValue(id, out string? name) ? name : null;
}
