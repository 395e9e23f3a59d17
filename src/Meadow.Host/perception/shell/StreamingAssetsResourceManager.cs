/*
 * Registers the path of a model file already on disk, copying nothing. As an iterator, the
 * preparing routine does no work until it is stepped, so a bad name or missing file throws then,
 * not at the call.
 */
using System.Collections;

namespace Meadow.Host.Perception;

/// <summary>Model files shipped beside the application, in a folder of the built-in content ("vistrel").</summary>
public sealed class StreamingAssetsResourceManager(string rootPath) : ResourceManager
{
    public string rootPath { get; } = rootPath;

    /// <summary>
    /// Lets ResolvePath find files here by name even when they were not prepared.
    /// </summary>
    protected override string? folder => rootPath;

    public override IEnumerator PrepareAssetAsync(string name, string uniqueKey, bool overwrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(uniqueKey);
        if (!overwrite && IsPrepared(uniqueKey))
        {
            yield break;
        }

        string path = ResolveBelow(rootPath, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Model file \"{name}\" is not in {rootPath}; install the trained models with scripts/setup.sh", path);
        }

        Register(uniqueKey, path);
        yield return null;
    }
}
