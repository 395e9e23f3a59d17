namespace Meadow.Platform.Android;

/// <summary>
/// A Java class opened by name through the bridge of the current player's <see cref="AndroidRuntime"/>. Static
/// calls and field reads run on the caller's thread, as JNI calls do.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private readonly StandInClass _class;

    /// <exception cref="JavaException">No class of that name is registered (java.lang.ClassNotFoundException).</exception>
    public JavaClass(string className)
        : this(AndroidRuntime.Current, className)
    {
    }

    public JavaClass(AndroidRuntime runtime, string className)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(className);
        _class = runtime.FindClass(className) ?? throw JavaException.ClassNotFound(className);
    }

    public string Name => _class.Name;

    /// <summary>Calls the static method <paramref name="method"/>; <typeparamref name="T"/> is the Java result type.</summary>
    /// <exception cref="JavaException">No such method with these argument and result types, or the method threw.</exception>
    public T? CallStatic<T>(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [null];
        StandInMember? m = _class.FindMethod(method, args);
        if (m is null || !JavaObject.ResultFits(m.Result, typeof(T)))
        {
            throw JavaException.NoSuchMethod(Name, method, isStatic: true, JavaObject.ArgTypes(args), typeof(T));
        }

        return JavaObject.Invoke<T>(m, args);
    }

    /// <summary>Calls a void static method.</summary>
    public void CallStatic(string method, params object?[] args) => CallStatic<object>(method, args);

    /// <summary>Reads the static field <paramref name="field"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="JavaException">No such field, or it holds another type.</exception>
    public T? GetStatic<T>(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        Func<object?> read = _class.FindField(field) ?? throw JavaException.NoSuchField(Name, field);
        object? value = read();
        return value switch
        {
            null => default,
            T t => t,
            _ => throw new JavaException("java.lang.ClassCastException", $"{value.GetType().Name} cannot be cast to {JavaException.JavaTypeName(typeof(T))}"),
        };
    }

    public void Dispose()
    {
        // Global references are nothing to release in the stand-in.
    }
}
