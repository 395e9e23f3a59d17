/*
 * Keeps a player's singletons in one list sorted for updating, and runs their create, update and
 * destroy callbacks. Initialize must come first: it hooks Update into the player's frame phase,
 * and Create refuses to work without that driver. The static methods forward to the instance
 * belonging to the current player. Destroy and Dispose both end in DestroyEntry, which also clears
 * the static instance of singletons that support it.
 */
using Meadow.Engine;

namespace Meadow.Platform.Singletons;

/// <summary>
/// Creates singletons by type and updates them once per frame from a hidden driver (a frame-phase system of the
/// player): highest priority first, ties in creation order. A singleton whose update throws is logged and the
/// others still update. One per player; main thread only.
/// </summary>
public sealed class SingletonSystem : IDisposable
{
    private readonly List<Entry> _entries = [];
    private readonly Player _player;
    private IDisposable? _driver;
    /// <summary>
    /// Grows with each creation and is not lowered by a destroy, so an Order value is not handed
    /// out again in practice.
    /// </summary>
    private int _created;

    private SingletonSystem(Player player) => _player = player;

    public static SingletonSystem Current => For(Player.Current);

    public bool IsInitialized => _driver is not null;

    public int Count => _entries.Count;

    public static SingletonSystem For(Player player) => player.Services.Get(static p => new SingletonSystem(p));

    /// <summary>Starts the per-frame driver of the current player's singletons; calling again is harmless.</summary>
    public static void Initialize()
    {
        SingletonSystem system = Current;
        // The driver is added only when none is set, so a second call does not cause two updates
        // per frame.
        system._driver ??= system._player.AddSystem(FramePhase.Frame, _ => system.Update());
    }

    public static T CreateSingleton<T>(int priority = 0, object? createParam = null)
        where T : class, ISingleton, new() => Current.Create<T>(priority, createParam);

    public static T? GetSingleton<T>()
        where T : class, ISingleton => Current.Get<T>();

    public static void DestroySingleton<T>()
        where T : class, ISingleton => Current.Destroy<T>();

    public T Create<T>(int priority = 0, object? createParam = null)
        where T : class, ISingleton, new()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The singleton system is not initialised.");
        }

        if (Get<T>() is not null)
        {
            throw new InvalidOperationException($"Singleton {typeof(T).Name} already exists.");
        }

        var instance = new T();
        // Runs before the entry is listed: if it throws, nothing is added, and Get does not find
        // the singleton yet. Singletons created inside OnCreate are therefore listed earlier.
        instance.OnCreate(createParam);
        var entry = new Entry(instance, priority, _created++);
        // Inserting before the first lower priority keeps ties in creation order: a new 5 in 10,
        // 5, 0 goes to index 2. With none lower it is appended.
        int index = _entries.FindIndex(e => e.Priority < priority);
        _entries.Insert(index < 0 ? _entries.Count : index, entry);
        return instance;
    }

    public T? Get<T>()
        where T : class, ISingleton
    {
        foreach (Entry e in _entries)
        {
            // A derived type or implemented interface matches too, and the first match in update
            // order wins.
            if (e.Instance is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void Destroy<T>()
        where T : class, ISingleton
    {
        int i = _entries.FindIndex(e => e.Instance is T);
        if (i < 0)
        {
            return;
        }

        Entry entry = _entries[i];
        // Removed before OnDestroy runs, so that callback no longer finds the singleton through
        // Get.
        _entries.RemoveAt(i);
        DestroyEntry(entry);
    }

    /// <summary>One frame of updates; called by the driver.</summary>
    public void Update()
    {
        // Iterating a copy lets OnUpdate create or destroy singletons; new ones get their first
        // update next frame.
        Entry[] snapshot = _entries.ToArray();
        foreach (Entry e in snapshot)
        {
            // Skips a singleton that an earlier update in this same frame destroyed.
            if (!_entries.Contains(e))
            {
                continue;
            }

            try
            {
                e.Instance.OnUpdate();
            }
            catch (Exception ex)
            {
                _player.Logger.Exception(ex);
            }
        }
    }

    public void Dispose()
    {
        // The driver goes first, then the singletons in reverse update order, lowest priority
        // first.
        _driver?.Dispose();
        _driver = null;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            DestroyEntry(_entries[i]);
        }

        _entries.Clear();
    }

    private void DestroyEntry(Entry entry)
    {
        // A throwing OnDestroy is logged, so the release below and the remaining teardown still
        // happen.
        try
        {
            entry.Instance.OnDestroy();
        }
        catch (Exception ex)
        {
            _player.Logger.Exception(ex);
        }

        (entry.Instance as IInstanceRelease)?.Release();
    }

    /// <summary>
    /// Record equality compares all three values, so Update's Contains check does not take a
    /// recreated singleton, which has a new Order, for the old one.
    /// </summary>
    private sealed record Entry(ISingleton Instance, int Priority, int Order);
}
