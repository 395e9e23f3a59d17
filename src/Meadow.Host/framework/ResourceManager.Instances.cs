using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Platform.Assets;
using EngineSpriteAtlas = Meadow.Engine.Graphics.SpriteAtlas;

namespace LumbraFramework;

// Scene instances, sprites, scenes and texts made from loaded assets. Every load goes through LoadAssetAsync, so
// its caching, counting and autoUnload rules hold here too.
public sealed partial class ResourceManager
{
    /// <summary>
    /// Hands <paramref name="callback"/> an instance of the template at <paramref name="path"/> (a spare one or a new
    /// copy; null when the load failed or the path was unloaded or cleaned up while it loaded) under the active pool
    /// root, or the hidden one when <paramref name="active"/> is off. Counts the instance against the path. Returns the path's handle, or null for an empty path.
    /// </summary>
    public ResourceHandle? InstantiateAsync(string? path, Action<SceneObject?>? callback, bool active = true)
    {
        Log.Info("load  ui completed4:" + path + " " + SecondsSinceSceneLoad());
        if (string.IsNullOrEmpty(path) || !_handleCaches.TryGetValue(path, out ResourceHandle? handle))
        {
            return LoadAssetAsync<SceneObject>(path, loaded =>
            {
                Log.Info("load  ui completed5:" + path + " " + SecondsSinceSceneLoad());
                if (EngineObject.Alive(loaded))
                {
                    InternalInstantiate(path!, callback, active);
                }
                else
                {
                    callback?.Invoke(null);
                }
            });
        }

        if (handle.IsDone)
        {
            InternalInstantiate(path, callback, active);
        }
        else
        {
            handle.Completed += h =>
            {
                if (h.Abandoned)
                {
                    callback?.Invoke(null);
                }
                else
                {
                    InternalInstantiate(path, callback, active);
                }
            };
        }

        return handle;
    }

    /// <summary>The routine form of <see cref="InstantiateAsync"/>: waits for the path's load, then makes the instance. Each enumeration starts afresh.</summary>
    public IEnumerable CoInstantiateAsync(string? path, Action<SceneObject?>? callback, bool active = true)
    {
        if (!string.IsNullOrEmpty(path) && _handleCaches.TryGetValue(path, out ResourceHandle? handle))
        {
            if (!handle.IsDone)
            {
                yield return handle;
            }
        }
        else
        {
            yield return LoadAssetAsync<SceneObject>(path);
        }

        InternalInstantiate(path ?? string.Empty, callback, active);
    }

    /// <summary>
    /// Takes back an instance this manager handed out: destroyed when <paramref name="forceDestroy"/> is set,
    /// else kept as a spare under the hidden root; the path's count drops by one either way. Anything else is
    /// logged and destroyed.
    /// </summary>
    public void Recycle(SceneObject? instanceObject, bool forceDestroy = false)
    {
        if (!EngineObject.Alive(instanceObject))
        {
            return;
        }

        if (_objectInstanceIdKeyDic.Remove(instanceObject!.InstanceId, out string? path))
        {
            _instancePool?.Recycle(path, instanceObject, forceDestroy);
            if (_loadedAssetInstanceCountDic.TryGetValue(path, out int count))
            {
                _loadedAssetInstanceCountDic[path] = count - 1;
            }

            return;
        }

        Log.Error(string.Format("此模块不回收不是从这个模块实例化出去的对象：{0}", instanceObject.Name));
        EngineObject.Destroy(instanceObject);
    }

    /// <summary>Hands <paramref name="callback"/> the named sprite of the atlas at <paramref name="atlasPath"/>; null when either is missing.</summary>
    public void LoadSpriteAsync(string? atlasPath, string? spriteName, Action<Sprite?>? callback)
    {
        if (string.IsNullOrEmpty(atlasPath) || string.IsNullOrEmpty(spriteName))
        {
            Log.Error(string.Format("[LoadSpriteAsync] error：atlasPath = {0}, spriteName = {1}！", atlasPath, spriteName));
            callback?.Invoke(null);
            return;
        }

        if (_spriteCache.TryGetValue(atlasPath, out SpriteAtlas? cached))
        {
            callback?.Invoke(cached.Get(spriteName));
            return;
        }

        LoadAssetAsync<EngineSpriteAtlas>(atlasPath, atlas =>
        {
            if (atlas is null)
            {
                Log.Error(string.Format("[LoadSpriteAsync] load failed：atlasPath = {0}！", atlasPath));
                callback?.Invoke(null);
                return;
            }

            // A request that finished earlier may have made the wrapper already.
            if (!_spriteCache.TryGetValue(atlasPath, out SpriteAtlas? wrapper))
            {
                wrapper = new SpriteAtlas(atlas);
                _spriteCache[atlasPath] = wrapper;
            }

            callback?.Invoke(wrapper.Get(spriteName));
        });
    }

    /// <summary>Loads a scene through the package (not cached, not counted); <paramref name="callback"/> gets the scene when the load ends.</summary>
    public ResourceSceneHandle LoadSceneAsync(string name, LoadSceneMode loadMode, Action<Scene?>? callback)
    {
        ResourceSceneHandle handle = _package.LoadSceneAsync(name, loadMode, false, 100);
        handle.Completed += h => callback?.Invoke(((ResourceSceneHandle)h).SceneObject);
        return handle;
    }

    /// <summary>Unloads the scene of <paramref name="sceneInstance"/>; <paramref name="callback"/> runs when that ends.</summary>
    public void UnloadSceneAsync(ResourceSceneHandle? sceneInstance, Action? callback)
    {
        if (sceneInstance is null)
        {
            Log.Error("[UnloadSceneAsync] sceneInstance is null");
            return;
        }

        sceneInstance.UnloadAsync(callback);
    }

    /// <summary>Reads the text asset at <paramref name="path"/>; the callback gets its text, or the empty string on failure.</summary>
    public void ReadTextStringAsync(string? path, Action<string>? callback) =>
        LoadAssetAsync<TextAsset>(path, asset => callback?.Invoke(TextOrEmpty(path, asset)));

    /// <summary>Single-pass routine: starts <see cref="ReadTextStringAsync"/> and yields its handle.</summary>
    public IEnumerator<ResourceHandle?> CoReadTextStringAsync(string? path, Action<string>? callback)
    {
        yield return LoadAssetAsync<TextAsset>(path, asset => callback?.Invoke(TextOrEmpty(path, asset)));
    }

    /// <summary>Reads the bytes of the text asset at <paramref name="path"/> and unloads a path this call loaded; null bytes on failure.</summary>
    public void ReadTextBytesAsync(string? path, Action<byte[]?, object[]?>? callback, object[]? userData) =>
        LoadAssetAsync<TextAsset>(path, asset => callback?.Invoke(BytesOrNull(path, asset), userData), true);

    /// <summary>Single-pass routine: starts a byte read (as <see cref="ReadTextBytesAsync"/>) and yields its handle.</summary>
    public IEnumerator<ResourceHandle?> CoReadTextBytesAsync(string? path, Action<byte[]?>? callback)
    {
        yield return LoadAssetAsync<TextAsset>(path, asset => callback?.Invoke(BytesOrNull(path, asset)), true);
    }

    /// <summary>Reads the bytes of the text asset at <paramref name="path"/>, blocking until the load ends; null on failure.</summary>
    public byte[]? ReadTextBytes(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        byte[]? bytes = null;
        ResourceHandle? handle = LoadAssetAsync<TextAsset>(path, asset => bytes = asset?.Bytes, true);
        if (handle is { IsDone: false })
        {
            handle.WaitForCompletion();
        }

        return bytes;
    }

    private void InternalInstantiate(string path, Action<SceneObject?>? callback, bool active)
    {
        SceneObject? instance = null;
        if (path.Length > 0 && _instancePool is not null)
        {
            instance = _instancePool.Get(path);
            if (instance is null
                && _handleCaches.TryGetValue(path, out ResourceHandle? handle)
                && handle.AssetObject is SceneObject template
                && template.IsAlive)
            {
                // Copied straight under its root, so an instance asked for inactive never wakes.
                instance = Instantiator.Instantiate(template, active ? _instancePool.InstanceRoot : _instancePool.RecycleRoot, worldPositionStays: true);
            }

            if (instance is not null)
            {
                _instancePool.InitInst(instance, active);
                _objectInstanceIdKeyDic[instance.InstanceId] = path;
                if (_loadedAssetInstanceCountDic.TryGetValue(path, out int count))
                {
                    _loadedAssetInstanceCountDic[path] = count + 1;
                }
            }
        }

        callback?.Invoke(instance);
        Log.Info("load  ui completed3:" + path + " " + SecondsSinceSceneLoad());
    }

    private static string TextOrEmpty(string? path, TextAsset? asset)
    {
        if (asset is null)
        {
            Log.Error(string.Format("[ReadTextStreamAsync] load failed：path = {0}！", path));
            return string.Empty;
        }

        return asset.Text;
    }

    private static byte[]? BytesOrNull(string? path, TextAsset? asset)
    {
        if (asset is null)
        {
            Log.Error(string.Format("[ReadTextStreamAsync] load failed：path = {0}！", path));
            return null;
        }

        return asset.Bytes;
    }

    /// <summary>A loaded atlas with the sprites taken from it, which it owns and destroys in <see cref="Cleanup"/>.</summary>
    private sealed class SpriteAtlas(EngineSpriteAtlas atlas)
    {
        public readonly EngineSpriteAtlas spriteAtlas = atlas;
        private readonly Dictionary<string, Sprite?> _spriteCache = new(StringComparer.Ordinal);

        /// <summary>The cached sprite of that name, or one taken from the atlas now (a missing one is cached as null).</summary>
        public Sprite? Get(string name)
        {
            if (!_spriteCache.TryGetValue(name, out Sprite? sprite))
            {
                sprite = spriteAtlas.IsAlive ? spriteAtlas.GetSprite(name) : null;
                _spriteCache[name] = sprite;
            }

            return sprite;
        }

        public void Cleanup()
        {
            foreach (Sprite? sprite in _spriteCache.Values)
            {
                EngineObject.Destroy(sprite);
            }

            _spriteCache.Clear();
        }
    }
}
