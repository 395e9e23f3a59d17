using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// Spare instances of the <see cref="ResourceManager"/>, a stack per asset path, under two roots that survive
/// scene loads: the active "GameObjectPool" for instances in use and its inactive child "RecyclePool" that hides
/// what it holds. Destroyed spares are skipped and an object recycled twice is kept once. Main thread only.
/// </summary>
public sealed class InstancePool
{
    private static readonly string RootName = "GameObjectPool";
    private static readonly string RecycleName = "RecyclePool";

    private readonly Dictionary<string, Stack<SceneObject>> _allInstances = [];
    private readonly Transform _instancePoolTransRoot;
    private readonly Transform _recyclePoolTransRoot;

    /// <summary>Builds the two root objects in the current player. Main thread.</summary>
    public InstancePool()
    {
        var root = new SceneObject(RootName);
        root.SurviveSceneLoads();
        _instancePoolTransRoot = root.Transform;
        root.SetActive(true);

        Transform? recycle = _instancePoolTransRoot.Find(RecycleName);
        if (recycle is null)
        {
            var recycleObject = new SceneObject(RecycleName);
            recycleObject.Transform.SetParent(_instancePoolTransRoot, true);
            recycle = recycleObject.Transform;
        }

        _recyclePoolTransRoot = recycle;
        _recyclePoolTransRoot.SceneObject.SetActive(false);
    }

    /// <summary>The active root ("GameObjectPool").</summary>
    public Transform InstanceRoot => _instancePoolTransRoot;

    /// <summary>The inactive root ("RecyclePool").</summary>
    public Transform RecycleRoot => _recyclePoolTransRoot;

    /// <summary>The most recently recycled live object of <paramref name="key"/>, not moved or activated; or null.</summary>
    public SceneObject? Get(string key)
    {
        if (!_allInstances.TryGetValue(key, out Stack<SceneObject>? stack))
        {
            return null;
        }

        while (stack.TryPop(out SceneObject? obj))
        {
            if (obj.IsAlive)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Destroys the object when <paramref name="forceDestroy"/> is set, else parks it under the inactive root.</summary>
    public void Recycle(string key, SceneObject? obj, bool forceDestroy)
    {
        if (!EngineObject.Alive(obj))
        {
            return;
        }

        if (forceDestroy)
        {
            EngineObject.Destroy(obj);
            return;
        }

        if (!_allInstances.TryGetValue(key, out Stack<SceneObject>? stack))
        {
            stack = new Stack<SceneObject>();
            _allInstances[key] = stack;
        }
        else if (stack.Contains(obj!))
        {
            Log.Error($"InstancePool {key}: {obj!.Name} is already a spare; the second recycle is ignored.");
            return;
        }

        InitInst(obj!, false);
        stack.Push(obj!);
    }

    /// <summary>Moves a live object under the active or the inactive root, keeping its world position and its own active flag.</summary>
    public void InitInst(SceneObject? obj, bool active)
    {
        if (EngineObject.Alive(obj))
        {
            obj!.Transform.SetParent(active ? _instancePoolTransRoot : _recyclePoolTransRoot, true);
        }
    }

    /// <summary>Destroys every spare of <paramref name="key"/>; the empty stack stays.</summary>
    public void Clear(string key)
    {
        if (_allInstances.TryGetValue(key, out Stack<SceneObject>? stack))
        {
            DestroyAll(stack);
        }
    }

    /// <summary>Destroys every spare and forgets every key.</summary>
    public void ClearAll()
    {
        foreach (Stack<SceneObject> stack in _allInstances.Values)
        {
            DestroyAll(stack);
        }

        _allInstances.Clear();
    }

    private static void DestroyAll(Stack<SceneObject> stack)
    {
        while (stack.TryPop(out SceneObject? obj))
        {
            EngineObject.Destroy(obj);
        }
    }
}
