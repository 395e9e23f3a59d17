// The core framework the updatable logic builds on: three singleton bases (this file, the global
// Singleton<T> and SingletonMono<T>), per-type pools of plain objects, lists and dictionaries (ObjectPool,
// ListPool, DictionaryPool with the Pool registry), scene-object pools (TemplatePool, InstancePool), a typed
// event controller and the application-wide EventBusManager, the asset ResourceManager over the content
// package (IResourcePackage), and small scene-object helpers (ObjectExtension, TreeNode, Layer).
// Everything runs on the main thread except where a member says otherwise; failures are logged through the
// engine log and the operation goes on.

namespace LumbraFramework;

/// <summary>
/// A plain shared object made once, on the first read of <see cref="Instance"/>, under a lock that keeps concurrent
/// first reads to one construction. The instance is stored only after the whole construction has returned, so it
/// reads as null while <see cref="OnInitialize"/> runs. A failed construction reaches the reader as thrown and
/// stores nothing; the next read tries again.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class Singleton<T>
    where T : class, new()
{
    private static readonly Lock s_Creating = new();
    private static T? s_Instance;
    private static bool s_InConstruction;

    /// <summary>The shared instance; once made, never replaced. Null only to reads made during its construction.</summary>
    public static T Instance
    {
        get
        {
            T? made = Volatile.Read(ref s_Instance);
            if (made != null)
                return made;
            lock (s_Creating)
            {
                // Only the constructing thread itself can get here while the flag is up (the lock is re-entrant).
                if (s_Instance != null || s_InConstruction)
                    return s_Instance!;
                s_InConstruction = true;
                try
                {
                    Volatile.Write(ref s_Instance, Construction.New<T>());
                }
                finally
                {
                    s_InConstruction = false;
                }
                return s_Instance;
            }
        }
    }

    /// <summary>Runs <see cref="OnInitialize"/> of the most derived class after its field initialisers.</summary>
    protected Singleton()
    {
        // The hook is meant to reach the derived class: its field initialisers have run, its constructor body not yet.
#pragma warning disable CA2214
        OnInitialize();
#pragma warning restore CA2214
    }

    /// <summary>Hook run by the base constructor, on the thread that first used the class.</summary>
    public virtual void OnInitialize()
    {
    }

    /// <summary>Hook for callers; nothing in the base calls it.</summary>
    public virtual void Init()
    {
    }
}
