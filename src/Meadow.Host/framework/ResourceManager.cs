// The asset manager over the content package. One handle per path, so every asset loads once however often it
// is asked for; a reference count per path (one for the load, one per scene instance handed out); resident
// paths that are never unloaded; unloading on request, when a count falls to zero, or for every non-resident path
// in one sweep (optionally after the loads in flight). The second half of the class (ResourceManager.Instances.cs)
// makes scene instances, sprites, scenes and texts from loaded assets.
// Depends on IResourcePackage (AssetBundlesPackage over the platform's asset-bundle manager by default) and the
// InstancePool. Main thread only: calls and the package's completion notices alike.
// A failed load is forgotten, so the next request for its path loads again; a load the manager dropped before it
// ended (unloaded or cleaned up) has its completion ignored and no longer counts as in flight.

using System.Collections;
using System.Globalization;
using Meadow.Engine;

namespace LumbraFramework;

/// <summary>The application's asset manager: cached loads by path, reference counts, resident paths and cleanup.</summary>
public sealed partial class ResourceManager : Singleton<ResourceManager>
{
    private readonly Dictionary<string, ResourceHandle> _handleCaches = new(StringComparer.Ordinal);
    private readonly HashSet<ResourceHandle> _loadingHandles = [];
    private readonly HashSet<string> _residentAssetsHashSet = new(StringComparer.Ordinal);
    private readonly HashSet<string> _clearAssetsSet = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loadedAssetInstanceCountDic = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _objectInstanceIdKeyDic = [];
    private readonly Dictionary<string, SpriteAtlas> _spriteCache = new(StringComparer.Ordinal);
    private readonly IResourcePackage _package;
    private int _loadingAssetCount;
    private InstancePool? _instancePool;

    /// <summary>A manager over the current player's default content package.</summary>
    public ResourceManager()
        : this(null)
    {
    }

    /// <summary>A manager over <paramref name="package"/> (null: the current player's default content package).</summary>
    public ResourceManager(IResourcePackage? package)
    {
        _package = package ?? new AssetBundlesPackage();
    }

    /// <summary>True while a first load of some path is in flight.</summary>
    public bool IsProcessLoading => _loadingAssetCount > 0;

    /// <summary>First loads in flight.</summary>
    internal int LoadingAssetCount => _loadingAssetCount;

    /// <summary>The reference count of every loaded path.</summary>
    internal IReadOnlyDictionary<string, int> Counts => _loadedAssetInstanceCountDic;

    internal InstancePool? Instances => _instancePool;

    /// <summary>Creates the instance pool (its two roots in the current player). Runs once, from the constructor.</summary>
    public override void OnInitialize()
    {
        base.OnInitialize();
        _instancePool = new InstancePool();
    }

    /// <summary>Marks a path as never to be unloaded.</summary>
    public void AddResidentAsset(string? key)
    {
        if (key is null)
        {
            Log.Error("[AddResidentAsset] key is null");
            return;
        }

        _residentAssetsHashSet.Add(key);
    }

    /// <summary>
    /// Loads the asset at <paramref name="path"/> once and hands it to <paramref name="onComplete"/> (null on
    /// failure, or when the path is unloaded or cleaned up before its load ends): at once when it is already
    /// loaded, else when the load ends. With <paramref name="autoUnload"/>
    /// the path is unloaded after the callback. Null for an empty path.
    /// </summary>
    public ResourceHandle? LoadAssetAsync<T>(string? path, Action<T?>? onComplete = null, bool autoUnload = false)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(path))
        {
            onComplete?.Invoke(null);
            return null;
        }

        if (!_handleCaches.TryGetValue(path, out ResourceHandle? handle))
        {
            Log.Info("load  ui completed9: " + SecondsSinceSceneLoad());
            try
            {
                handle = _package.LoadAssetAsync(path, typeof(T), 0);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                onComplete?.Invoke(null);
                return null;
            }

            _loadingAssetCount++;
            _loadingHandles.Add(handle);
            _loadedAssetInstanceCountDic[path] = 1;
            _handleCaches[path] = handle;
            AddFirstLoadCompletion(path, handle, onComplete, autoUnload);
            return handle;
        }

        if (handle.IsDone)
        {
            onComplete?.Invoke(handle.AssetObject as T);
            return handle;
        }

        AddLaterLoadCompletion(path, handle, onComplete, autoUnload);
        return handle;
    }

    /// <summary>True once the path's load has ended (<paramref name="target"/> is null when it failed or is not a <typeparamref name="T"/>).</summary>
    public bool TryGetAsset<T>(string? path, out T? target)
        where T : class
    {
        target = null;
        if (path is null || !_handleCaches.TryGetValue(path, out ResourceHandle? handle) || !handle.IsDone)
        {
            return false;
        }

        target = handle.AssetObject as T;
        return true;
    }

    /// <summary>Unloads a path that is not resident: its sprites, its handle and its count go; its spare instances stay.</summary>
    public void UnLoadAsset(string? path)
    {
        if (path is not null && _residentAssetsHashSet.Contains(path))
        {
            Log.Error(string.Format("[UnLoadAsset] 禁止卸载常驻资源：{0} ！", path));
            return;
        }

        if (path is null || !_handleCaches.TryGetValue(path, out ResourceHandle? handle))
        {
            Log.Error(string.Format("[UnLoadAsset] 卸载未加载资源：{0} ！", path));
            return;
        }

        if (!handle.IsDone)
        {
            Log.Error(string.Format("[UnLoadAsset] 卸载了一个未加载完成的资源：{0} ！", path));
        }

        Log.Info(string.Format("[UnLoadAsset] 卸载资源：{0} ！", path));
        CleanupSprites(path);
        Drop(path, handle);
    }

    /// <summary>Lowers the path's count; at zero or below the path is unloaded. A path without a count is ignored.</summary>
    public void ReleaseRef(string? path)
    {
        if (path is null || !_loadedAssetInstanceCountDic.TryGetValue(path, out int count))
        {
            return;
        }

        count--;
        _loadedAssetInstanceCountDic[path] = count;
        if (count <= 0)
        {
            UnLoadAsset(path);
        }
    }

    /// <summary>Releases every non-resident path, loads in flight included, with its sprites and spare instances. Instances handed out stay.</summary>
    public void Cleanup()
    {
        foreach (string path in _handleCaches.Keys)
        {
            if (!_residentAssetsHashSet.Contains(path))
            {
                _clearAssetsSet.Add(path);
            }
        }

        // Handles are dropped from the maps before they are released: releasing a pending load runs its notices.
        foreach (string path in _clearAssetsSet)
        {
            CleanupSprites(path);
            if (_handleCaches.TryGetValue(path, out ResourceHandle? handle))
            {
                Drop(path, handle);
            }

            _instancePool?.Clear(path);
        }

        _clearAssetsSet.Clear();
    }

    /// <summary>A routine for the engine's runner: waits, checking once per frame, until no first load is in flight, then runs <see cref="Cleanup"/>.</summary>
    public IEnumerable CleanupAsync()
    {
        while (_loadingAssetCount > 0)
        {
            yield return null;
        }

        Cleanup();
    }

    /// <summary>Logs every path that has a count, one line each.</summary>
    public void PrintState()
    {
        foreach ((string path, int count) in _loadedAssetInstanceCountDic)
        {
            Log.Info(string.Format("Asset Key: {0}, Count: {1}", path, count));
        }
    }

    // The completions capture in methods of their own, so a cache hit allocates no closure.
    private void AddFirstLoadCompletion<T>(string path, ResourceHandle handle, Action<T?>? onComplete, bool autoUnload)
        where T : EngineObject => handle.Completed += h => OnFirstLoadCompleted(path, h, onComplete, autoUnload);

    private void AddLaterLoadCompletion<T>(string path, ResourceHandle handle, Action<T?>? onComplete, bool autoUnload)
        where T : EngineObject => handle.Completed += h => OnLaterLoadCompleted(path, h, onComplete, autoUnload);

    private void OnFirstLoadCompleted<T>(string path, ResourceHandle handle, Action<T?>? onComplete, bool autoUnload)
        where T : EngineObject
    {
        if (_loadingHandles.Remove(handle))
        {
            _loadingAssetCount--;
        }

        if (handle.Abandoned)
        {
            onComplete?.Invoke(null);
            return;
        }

        if (!handle.Succeeded)
        {
            Log.Error(string.Format("[LoadAssetAsync] {0} 加载失败！", path));
            Drop(path, handle);
            onComplete?.Invoke(null);
            return;
        }

        Log.Info("load  ui completed10: " + SecondsSinceSceneLoad());
        onComplete?.Invoke(handle.AssetObject as T);
        if (autoUnload)
        {
            UnLoadAsset(path);
        }
    }

    private void OnLaterLoadCompleted<T>(string path, ResourceHandle handle, Action<T?>? onComplete, bool autoUnload)
        where T : EngineObject
    {
        if (handle.Abandoned)
        {
            onComplete?.Invoke(null);
            return;
        }

        if (!handle.Succeeded)
        {
            Log.Error(string.Format("[LoadAssetAsync] {0} 加载失败！", path));
            onComplete?.Invoke(null);
            return;
        }

        onComplete?.Invoke(handle.AssetObject as T);
        if (autoUnload)
        {
            UnLoadAsset(path);
        }
    }

    // Forgets the path's handle and count and releases the handle. A load that has not ended is marked abandoned
    // and stops counting as in flight now; its waiting callbacks get null at once, even from a package that never
    // reports a released load, and a late report from the package changes nothing.
    private void Drop(string path, ResourceHandle handle)
    {
        if (_handleCaches.TryGetValue(path, out ResourceHandle? cached) && ReferenceEquals(cached, handle))
        {
            _handleCaches.Remove(path);
            _loadedAssetInstanceCountDic.Remove(path);
        }

        if (!handle.IsDone)
        {
            handle.Abandoned = true;
            if (_loadingHandles.Remove(handle))
            {
                _loadingAssetCount--;
            }
        }

        handle.Release();
        handle.EndAbandoned();
    }

    private void CleanupSprites(string path)
    {
        if (_spriteCache.Remove(path, out SpriteAtlas? wrapper))
        {
            wrapper.Cleanup();
        }
    }

    private static string SecondsSinceSceneLoad() =>
        (Player.CurrentOrNull?.Scenes.TimeSinceLoad ?? 0f).ToString(CultureInfo.InvariantCulture);
}
