namespace Meadow.Platform.Singletons;

/// <summary>Base of framework singletons: <see cref="Instance"/> is set as soon as the object is constructed.</summary>
public abstract class SingletonInstance<T> : IInstanceRelease
    where T : class, ISingleton
{
    private static T? s_instance;

    protected SingletonInstance()
    {
        if (s_instance is not null && !ReferenceEquals(s_instance, this))
        {
            Meadow.Engine.Log.Warning($"{typeof(T).Name} is created again; the new instance replaces the old one.");
        }

        s_instance = this as T ?? throw new InvalidOperationException($"{GetType().Name} must be {typeof(T).Name}.");
    }

    public static T Instance => s_instance ?? throw new InvalidOperationException($"{typeof(T).Name} has not been created.");

    public static bool HasInstance => s_instance is not null;

    /// <summary>Forgets the instance (after destroy, and between tests).</summary>
    protected static void ReleaseInstance() => s_instance = null;

    void IInstanceRelease.Release()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
