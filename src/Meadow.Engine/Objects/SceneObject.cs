/*
 * Holds an object's components and decides when their behaviours are activated or deactivated.
 * Whether an object is active is worked out on demand from its own flag, its ancestors and the
 * root's scene, so code that changes one of these reads the state first and passes it to
 * ApplyActivationChange, which walks the subtree only if the result differs. Destruction has two
 * steps: MarkDead turns the whole subtree dead at once, and OnTeardown later releases it, so
 * lookups skip dead components that are still listed. The methods ending in Direct change state
 * without running hooks and serve code that activates the tree itself.
 */
using System.Reflection;

namespace Meadow.Engine;

/// <summary>
/// An object in a scene: a transform, an ordered list of components, an active flag, a layer (0-31) and a tag.
/// A new object joins the current player's active scene; <see cref="CreateDetached"/> makes one outside any
/// scene (a template), whose components get no hooks until it is instantiated or parented into a scene.
/// Everything here runs on the main thread.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Slot 0 is filled with the transform by the constructor, and a replacement transform is
    /// written to the same slot; other components follow in the order they were added.
    /// </summary>
    private readonly List<Component> _components = [];

    // How many of the components are behaviours: activation skips the component walk when there are none.
    private int _behaviours;
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject()
        : this("New Object")
    {
    }

    /// <summary>
    /// The object has joined its scene before the first component is added, so in a live scene each
    /// component's creation hook runs before the next component exists.
    /// </summary>
    public SceneObject(string name, params Type[] components)
        : this(name, Player.CurrentOrNull, detached: false)
    {
        foreach (Type type in components)
        {
            AddComponent(type);
        }
    }

    private SceneObject(string name, Player? player, bool detached)
    {
        Name = name;
        // Kept for detached objects as well, so destroying a template while the player is playing
        // still waits for the end of the frame.
        Player = player;
        var transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Transform = transform;
        if (!detached && player is not null)
        {
            Scene = player.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
    }

    /// <summary>Makes an object outside every scene, for templates. It is active or not as <paramref name="active"/> says.</summary>
    public static SceneObject CreateDetached(string name, bool active = true)
    {
        var obj = new SceneObject(name, Player.CurrentOrNull, detached: true) { _activeSelf = active };
        return obj;
    }

    public Transform Transform { get; private set; }

    /// <summary>The scene this object belongs to; null for detached templates.</summary>
    public Scene? Scene { get; internal set; }

    public Player? Player { get; }

    internal override Player? OwningPlayer => Player;

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!_activeSelf || !IsAlive)
            {
                return false;
            }

            Transform? parent = Transform.Parent;
            // Recurses up to the root, and only the root's scene is asked. A detached tree has no
            // scene there, so everything in it counts as inactive whatever its flags say.
            return parent is null ? Scene is { IsLive: true } : parent.SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>
    /// A view of the live list, not a copy: adding or removing a component while enumerating it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        // Has to be read before the flag changes. Under an inactive parent it is false both before
        // and after, so the flag is stored and no hook runs.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        ApplyActivationChange(was);
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component. Its creation hook runs inside this call when the object is active in a live scene,
    /// so state the hook sets (a static instance, say) is visible when the call returns.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {Name}.");
        }

        // The constructor runs before Attach, so a component cannot reach its SceneObject there;
        // that property throws until the next line has run.
        var component = (Component)CreateInstance(type);
        component.Attach(this);
        // An object has one transform, so adding a transform type swaps the present one instead of
        // appending a second.
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return replacement;
        }

        AddEntry(component);
        // On an inactive or detached object nothing runs now; ActivateTree picks the behaviour up
        // once the object becomes active.
        if (component is Behaviour behaviour && ActiveInHierarchy)
        {
            behaviour.Activate();
        }

        return component;
    }

    public T GetOrAddComponent<T>()
        where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            // T may be an interface as well as a component type. The liveness test matters because
            // a component destroyed during play stays listed until the end of the frame.
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // When the result is false the out value is null, although its type is not marked
        // nullable.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Objects without a scene are exempt from the filter: they are never active in the
        // hierarchy, so a search in a template would otherwise find nothing. Inside a template,
        // inactive children are therefore searched too.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first: a match deep under the first child wins over one directly on the second
        // child.
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        Component? own = GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            Component? found = child.SceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && o.Scene is not null)
            {
                // Goes on upward instead of stopping, since an inactive object can still have an
                // active parent.
                continue;
            }

            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // Leaving here drops the whole branch, which loses nothing because no descendant of an
        // inactive object is active.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>Keeps this root object (and its children) alive across single scene loads.</summary>
    public void SurviveSceneLoads()
    {
        if (Player is null)
        {
            throw new InvalidOperationException("Only objects of a running player can survive scene loads.");
        }

        // Persistence applies to root objects, so a child is taken out of its parent first and
        // leaves that parent behind.
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, true);
        }

        Player.Scenes.MoveToPersistent(this);
    }

    internal void RemoveComponentEntry(Component component)
    {
        // The count drops only if the entry was really in the list, so a repeated call cannot push
        // it out of step with the components.
        if (_components.Remove(component) && component is Behaviour)
        {
            _behaviours--;
        }
    }

    /// <summary>
    /// Attaches without activating anything. A transform simply takes over slot 0, and the former
    /// one's parent, children and pose are not carried over, so this must come before the object is
    /// linked into a tree.
    /// </summary>
    internal void AddComponentDirect(Component component)
    {
        component.Attach(this);
        if (component is Transform t)
        {
            _components[0] = t;
            Transform = t;
        }
        else
        {
            AddEntry(component);
        }
    }

    internal void SetActiveSelfDirect(bool value) => _activeSelf = value;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Runs enable or disable hooks on the subtree after something changed whether it is active in the hierarchy.</summary>
    internal void ApplyActivationChange(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            ActivateTree();
        }
        else
        {
            DeactivateTree();
        }
    }

    internal void ActivateTree()
    {
        // Tested again for each child on the way down, so a child switched off by its own flag
        // ends its branch here.
        if (!ActiveInHierarchy)
        {
            return;
        }

        // Snapshots (pooled, so toggling objects allocates nothing): creation hooks may add components or children.
        // An object without behaviours or without children has nothing to snapshot.
        if (HasBehaviour())
        {
            Component[] components = Snapshot(_components, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    // Rechecked before each behaviour because an earlier one's hook may have
                    // destroyed a component or switched the object off. Components added by a hook
                    // are missing from the snapshot, but AddComponent activates them itself.
                    if (components[i] is Behaviour b && b.IsAlive && ActiveInHierarchy)
                    {
                        b.Activate();
                    }
                }
            }
            finally
            {
                Release(components, count);
            }
        }

        if (Transform.Children.Count == 0)
        {
            return;
        }

        Transform[] children = Snapshot(Transform.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                children[i].SceneObject.ActivateTree();
            }
        }
        finally
        {
            Release(children, childCount);
        }
    }

    /// <summary>
    /// Unlike ActivateTree this has no check of its own, so it also reaches branches that were
    /// already inactive, and Deactivate can be called on a behaviour that was not active.
    /// </summary>
    internal void DeactivateTree()
    {
        if (HasBehaviour())
        {
            Component[] components = Snapshot(_components, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (components[i] is Behaviour b)
                    {
                        b.Deactivate();
                    }
                }
            }
            finally
            {
                Release(components, count);
            }
        }

        if (Transform.Children.Count == 0)
        {
            return;
        }

        Transform[] children = Snapshot(Transform.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
            {
                children[i].SceneObject.DeactivateTree();
            }
        }
        finally
        {
            Release(children, childCount);
        }
    }

    /// <summary>
    /// Only flips flags; nothing is detached or removed, so the tree can still be walked when
    /// teardown runs later.
    /// </summary>
    internal override void MarkDead()
    {
        base.MarkDead();
        foreach (Component c in _components)
        {
            c.MarkDead();
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.MarkDead();
        }
    }

    protected override void OnTeardown()
    {
        // Children go first, over an array copy, because each one detaches itself from this
        // transform while the loop runs.
        foreach (Transform child in Transform.Children.ToArray())
        {
            child.SceneObject.RunTeardown();
        }

        // Runs backwards, so with a transform and behaviours A and B the order is B, A, transform:
        // the transform is still there when the others let go.
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            _components[i].TearDownComponent();
        }

        // Must come before the detach below, after which a child would have no parent either and
        // be taken for a root.
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }

        Transform.DetachFromParentForTeardown();
        Scene = null;
    }

    private bool HasBehaviour() => _behaviours > 0;

    private void AddEntry(Component component)
    {
        _components.Add(component);
        if (component is Behaviour)
        {
            _behaviours++;
        }
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        // A rented array may be longer than asked for, with slots beyond count that are not part
        // of the snapshot; callers must loop to count, not to Length.
        T[] copy = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++)
        {
            copy[i] = list[i];
        }

        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        // Cleared so that the shared pool does not keep components or transforms reachable. Only
        // the first count slots were written, so only those need it.
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    private void ReplaceTransform(Transform replacement)
    {
        Transform old = Transform;
        replacement.CopyLocalFrom(old);
        Transform? parent = old.Parent;
        // Read while the old transform is still linked. For the middle of three siblings it is 1,
        // and that place is restored once the replacement has been added to the parent.
        int index = parent is not null ? old.GetSiblingIndex() : -1;
        foreach (Transform child in old.Children.ToArray())
        {
            child.DetachFromParentForTeardown();
            replacement.AddChildDirect(child);
        }

        // A root needs no relinking, because the scene registers the SceneObject and not its
        // transform.
        if (parent is not null)
        {
            old.DetachFromParentForTeardown();
            parent.AddChildDirect(replacement);
            replacement.SetSiblingIndex(index);
        }

        _components[0] = replacement;
        Transform = replacement;
        // Code still holding the old transform now sees it as not alive. Its children have already
        // moved, so they are not affected.
        old.MarkDead();
    }

    internal static object CreateInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"Could not create {type.FullName}.");
        }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be added as a component.", e);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps an exception thrown by the constructor; passing on the inner one
            // lets callers catch the type that was actually thrown.
            throw e.InnerException;
        }
    }
}
