namespace Meadow.Platform.Android;

/// <summary>A Java object reached through the bridge, such as the current activity. Calls run on the caller's thread.</summary>
public sealed class JavaObject : IDisposable
{
    private readonly StandInObject _target;

    public JavaObject(StandInObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
    }

    public string ClassName => _target.ClassName;

    /// <summary>Calls the instance method <paramref name="method"/>; <typeparamref name="T"/> is the Java result type.</summary>
    /// <exception cref="JavaException">No such method with these argument and result types, or the method threw.</exception>
    public T? Call<T>(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [null];
        StandInMember? m = _target.FindMethod(method, args);
        if (m is null || !ResultFits(m.Result, typeof(T)))
        {
            throw JavaException.NoSuchMethod(ClassName, method, isStatic: false, ArgTypes(args), typeof(T));
        }

        return Invoke<T>(m, args);
    }

    /// <summary>Calls a void instance method.</summary>
    public void Call(string method, params object?[] args) => Call<object>(method, args);

    public void Dispose()
    {
        // Local references are nothing to release in the stand-in.
    }

    internal static bool ResultFits(Type declared, Type wanted) =>
        declared == wanted || wanted == typeof(object) && (declared == typeof(void) || !declared.IsValueType);

    internal static Type[] ArgTypes(object?[] args) => Array.ConvertAll(args, a => a?.GetType() ?? typeof(object));

    internal static T? Invoke<T>(StandInMember m, object?[] args)
    {
        object? result;
        try
        {
            result = m.Body(args);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            // A Java method that throws surfaces as its exception class and message, as the JNI layer reports it.
            throw new JavaException("java.lang.RuntimeException", e.Message, e);
        }

        return result is null ? default : (T)result;
    }
}
