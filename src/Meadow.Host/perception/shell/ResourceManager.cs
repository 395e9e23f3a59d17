using System.Collections;

namespace Meadow.Host.Perception;

/// <summary>
/// Prepares model files for the graph: each prepared asset is registered under a key with the local path the
/// graph reads it from. Main thread (the routines run on the loop).
/// </summary>
public abstract class ResourceManager
{
    private readonly Dictionary<string, string> _prepared = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>A routine that prepares <paramref name="name"/> under <paramref name="uniqueKey"/>; an earlier copy is replaced only when <paramref name="overwrite"/>.</summary>
    public abstract IEnumerator PrepareAssetAsync(string name, string uniqueKey, bool overwrite);

    /// <summary>The local path of a prepared asset. Any thread.</summary>
    public bool TryGetPreparedPath(string uniqueKey, out string? path)
    {
        lock (_lock)
        {
            return _prepared.TryGetValue(uniqueKey, out path);
        }
    }

    /// <summary>
    /// The local path of model file <paramref name="name"/> for the graph's nodes: the prepared path under that key,
    /// else the file of that name in this manager's folder when it exists; null otherwise. Any thread.
    /// </summary>
    public string? ResolvePath(string name)
    {
        if (TryGetPreparedPath(name, out string? path))
        {
            return path;
        }

        try
        {
            string? candidate = folder is { } root ? ResolveBelow(root, name) : null;
            return candidate is not null && File.Exists(candidate) ? candidate : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The folder the manager's files are found in; null when it has none.</summary>
    protected virtual string? folder => null;

    protected bool IsPrepared(string uniqueKey)
    {
        lock (_lock)
        {
            return _prepared.ContainsKey(uniqueKey);
        }
    }

    protected void Register(string uniqueKey, string path)
    {
        lock (_lock)
        {
            _prepared[uniqueKey] = path;
        }
    }

    /// <summary>
    /// Model names come from scene data and runner code: only a plain relative name below the root is accepted,
    /// so a name cannot reach files outside the model folder.
    /// </summary>
    protected static string ResolveBelow(string root, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, name));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(name) || !full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset name \"{name}\" points outside the model folder", nameof(name));
        }

        return full;
    }
}
