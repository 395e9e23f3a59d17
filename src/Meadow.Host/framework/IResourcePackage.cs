using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// The content package as the <see cref="ResourceManager"/> uses it: asset loads by location and scene loads,
/// each through a handle. <see cref="AssetBundlesPackage"/> is the real one; tests supply their own.
/// </summary>
public interface IResourcePackage
{
    /// <summary>Starts loading the asset at <paramref name="location"/> as a <paramref name="type"/>. Main thread.</summary>
    ResourceHandle LoadAssetAsync(string location, Type type, uint priority);

    /// <summary>Starts loading the scene at <paramref name="location"/>. Main thread.</summary>
    ResourceSceneHandle LoadSceneAsync(string location, LoadSceneMode mode, bool suspendLoad, uint priority);
}
