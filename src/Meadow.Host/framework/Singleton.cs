// The core framework the updatable logic builds on: three singleton bases (this file, the global
// Singleton<T> and SingletonMono<T>), per-type pools of plain objects, lists and dictionaries (ObjectPool,
// ListPool, DictionaryPool with the Pool registry), scene-object pools (TemplatePool, InstancePool), a typed
// event controller and the application-wide EventBusManager, the asset ResourceManager over the content
// package (IResourcePackage), and small scene-object helpers (ObjectExtension, TreeNode, Layer).
// Everything runs on the main thread except where a member says otherwise; failures are logged through the
// engine log and the operation goes on.

namespace LumbraFramework;

/// <summary>
/// A plain shared object made once by the class's static initialisation, which the runtime guards against
/// concurrent first use. <see cref="Instance"/> is stored only after the whole construction has returned, so it
/// reads as null while <see cref="OnInitialize"/> runs.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class Singleton<T>
    where T : class, new()
{
    /// <summary>The shared instance; set once by the static initialiser and never written again.</summary>
    public static readonly T Instance = new();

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
