using System.Numerics;
using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// Named pools of copies of one template object: hands copies out under a parent, takes them back deactivated,
/// and destroys them all on <see cref="Destroy"/>. Copies destroyed elsewhere while idle are skipped; a copy
/// recycled twice is kept once; a destroyed pool ignores every call. Main thread only.
/// </summary>
public sealed class TemplatePool
{
    /// <summary>Pools with a non-empty name, by name.</summary>
    public static readonly Dictionary<string, TemplatePool> s_Pools = [];

    private string _poolName = string.Empty;
    private SceneObject? _template;
    private List<SceneObject>? _pool;
    private List<SceneObject>? _useList;

    private TemplatePool()
    {
    }

    /// <summary>The template copies are made from; null once the pool is destroyed.</summary>
    public SceneObject? Template => _template;

    /// <summary>The copies handed out and not yet taken back (the live list); null once the pool is destroyed.</summary>
    public List<SceneObject>? UseList => _useList;

    /// <summary>The pool registered under <paramref name="poolName"/>, whatever its template, or a new pool; null for a dead template.</summary>
    public static TemplatePool? Create(SceneObject? template, string? poolName)
    {
        if (!EngineObject.Alive(template))
        {
            return null;
        }

        string name = poolName ?? string.Empty;
        if (name.Length > 0 && s_Pools.TryGetValue(name, out TemplatePool? existing))
        {
            return existing;
        }

        var pool = new TemplatePool();
        pool.Initialize(template!, name);
        if (name.Length > 0)
        {
            s_Pools[name] = pool;
        }

        return pool;
    }

    /// <summary>The pool registered under <paramref name="poolName"/>, or null.</summary>
    public static TemplatePool? Get(string? poolName) =>
        !string.IsNullOrEmpty(poolName) && s_Pools.TryGetValue(poolName, out TemplatePool? pool) ? pool : null;

    /// <summary>
    /// Hands out the idle copy that has waited longest (or a new copy), placed at the origin of
    /// <paramref name="parent"/>, active and last among its siblings. Null when the template is gone.
    /// </summary>
    public SceneObject? Get(Transform? parent)
    {
        if (!EngineObject.Alive(_template) || _pool is null || _useList is null)
        {
            return null;
        }

        SceneObject? copy = null;
        while (_pool.Count > 0 && copy is null)
        {
            SceneObject candidate = _pool[0];
            _pool.RemoveAt(0);
            if (candidate.IsAlive)
            {
                copy = candidate;
            }
        }

        copy ??= Instantiator.Instantiate(_template!);
        Transform t = copy.Transform;
        t.SetParent(parent);
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        copy.SetActive(true);
        t.SetAsLastSibling();
        _useList.Add(copy);
        return copy;
    }

    /// <summary>Takes a copy back, deactivated. Null, destroyed and already idle copies are ignored.</summary>
    public void Recycle(SceneObject? copy)
    {
        if (!EngineObject.Alive(copy) || _pool is null || _useList is null)
        {
            return;
        }

        if (_pool.Contains(copy!))
        {
            Log.Error($"TemplatePool {_poolName}: {copy!.Name} is already idle; the second recycle is ignored.");
            return;
        }

        copy!.SetActive(false);
        _pool.Add(copy);
        _useList.Remove(copy);
    }

    /// <summary>Takes back every handed-out copy that is still alive; destroyed ones are dropped.</summary>
    public void RecycleUseList()
    {
        if (_pool is null || _useList is null)
        {
            return;
        }

        foreach (SceneObject copy in _useList)
        {
            if (copy.IsAlive && !_pool.Contains(copy))
            {
                copy.SetActive(false);
                _pool.Add(copy);
            }
        }

        _useList.Clear();
    }

    /// <summary>Destroys every copy, idle or handed out, and unregisters the pool; later calls do nothing.</summary>
    public void Destroy()
    {
        if (_pool is null || _useList is null)
        {
            return;
        }

        DestroyAll(_pool);
        DestroyAll(_useList);
        ListPool<SceneObject>.Release(_pool);
        ListPool<SceneObject>.Release(_useList);
        if (_poolName.Length > 0 && s_Pools.TryGetValue(_poolName, out TemplatePool? registered) && ReferenceEquals(registered, this))
        {
            s_Pools.Remove(_poolName);
        }

        _poolName = string.Empty;
        _template = null;
        _pool = null;
        _useList = null;
    }

    private void Initialize(SceneObject template, string poolName)
    {
        _pool = ListPool<SceneObject>.Get();
        _useList = ListPool<SceneObject>.Get();
        _template = template;
        _poolName = poolName;
    }

    private static void DestroyAll(List<SceneObject> copies)
    {
        foreach (SceneObject copy in copies)
        {
            if (copy.IsAlive)
            {
                EngineObject.Destroy(copy);
            }
        }

        copies.Clear();
    }
}
