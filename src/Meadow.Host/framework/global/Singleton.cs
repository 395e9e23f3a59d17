/// <summary>
/// A plain shared object made on the first read of <see cref="Instance"/>. The test is a plain null test of the
/// reference, without synchronisation: the first read must come from the main thread and must not race another.
/// Each closed type keeps its own instance; it is never released. A constructor's failure reaches the reader as
/// thrown and stores nothing, so the next read tries again.
/// </summary>
/// <typeparam name="T">The deriving class itself.</typeparam>
public abstract class Singleton<T>
    where T : class, new()
{
    private static T? instance;

    protected Singleton()
    {
    }

    /// <summary>The shared instance, made on first read. Main thread.</summary>
    public static T Instance
    {
        get
        {
            instance ??= LumbraFramework.Construction.New<T>();
            return instance;
        }
    }
}
