using System.Collections;

namespace Meadow.Host.Perception;

/// <summary>
/// Model files that came with the downloaded content: the bundle's files unpacked below the cache folder
/// (<c>&lt;data&gt;/&lt;cachePath&gt;/&lt;bundle&gt;/</c>). Files reach that folder through the verified patch road only.
/// </summary>
public sealed class AssetBundleResourceManager(string bundleName, string cacheRoot) : ResourceManager
{
    public string bundleName { get; } = bundleName;

    public string cachePath { get; } = Path.Combine(cacheRoot, bundleName);

    protected override string? folder => cachePath;

    public override IEnumerator PrepareAssetAsync(string name, string uniqueKey, bool overwrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(uniqueKey);
        if (!overwrite && IsPrepared(uniqueKey))
        {
            yield break;
        }

        string path = ResolveBelow(cachePath, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Model file \"{name}\" is not in the bundle {bundleName}", path);
        }

        Register(uniqueKey, path);
        yield return null;
    }
}
