using Meadow.Engine;
using Meadow.Platform.Assets;

namespace LumbraFramework;

/// <summary>
/// The <see cref="IResourcePackage"/> over the platform's asset-bundle manager: a given package, or the current
/// player's default package looked up at each load (so the manager can be set up after the framework). Main thread.
/// </summary>
public sealed class AssetBundlesPackage : IResourcePackage
{
    private readonly ResourcePackage? _package;

    /// <param name="package">The package to load from; null for <see cref="AssetBundles.DefaultPackage"/> at each load.</param>
    public AssetBundlesPackage(ResourcePackage? package = null) => _package = package;

    /// <inheritdoc/>
    public ResourceHandle LoadAssetAsync(string location, Type type, uint priority) =>
        new AssetHandleAdapter((_package ?? AssetBundles.DefaultPackage).LoadAssetAsync(location, type, priority));

    /// <inheritdoc/>
    public ResourceSceneHandle LoadSceneAsync(string location, LoadSceneMode mode, bool suspendLoad, uint priority) =>
        new SceneHandleAdapter((_package ?? AssetBundles.DefaultPackage).LoadSceneAsync(location, mode, suspendLoad, priority));

    /// <summary>A platform asset handle seen as a <see cref="ResourceHandle"/>.</summary>
    public sealed class AssetHandleAdapter : ResourceHandle
    {
        public AssetHandleAdapter(AssetHandle inner)
        {
            Inner = inner;
            inner.Completed += h => Finish(h.Status == OperationStatus.Succeeded, h.AssetObject);
        }

        /// <summary>The platform handle.</summary>
        public AssetHandle Inner { get; }

        /// <inheritdoc/>
        public override void Release() => Inner.Release();

        /// <inheritdoc/>
        public override void WaitForCompletion() => Inner.WaitForAsyncComplete();
    }

    /// <summary>A platform scene handle seen as a <see cref="ResourceSceneHandle"/>.</summary>
    public sealed class SceneHandleAdapter : ResourceSceneHandle
    {
        public SceneHandleAdapter(SceneHandle inner)
        {
            Inner = inner;
            inner.Completed += h =>
            {
                SceneObject = h.SceneObject;
                Finish(h.Status == OperationStatus.Succeeded, null);
            };
        }

        /// <summary>The platform handle.</summary>
        public SceneHandle Inner { get; }

        /// <inheritdoc/>
        public override void Release() => Inner.Release();

        /// <inheritdoc/>
        public override void WaitForCompletion() => Inner.WaitForAsyncComplete();

        /// <inheritdoc/>
        public override void UnloadAsync(Action? completed)
        {
            UnloadSceneOperation op = Inner.UnloadAsync();
            op.Completed += _ => completed?.Invoke();
        }
    }
}
