namespace Meadow.Platform.Android;

/// <summary>
/// A failure on the Java side of the bridge: a class or method that is not there, a wrong result type, or an
/// exception the Java method threw. <see cref="Exception.Message"/> reads as the Java side prints it.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClass, string detail, Exception? inner = null)
        : base($"{javaClass}: {detail}", inner)
    {
        JavaClass = javaClass;
    }

    /// <summary>The Java exception class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClass { get; }

    internal static JavaException ClassNotFound(string name) =>
        new("java.lang.ClassNotFoundException", $"Didn't find class \"{name}\"");

    internal static JavaException NoSuchMethod(string owner, string method, bool isStatic, Type[] args, Type result) =>
        new("java.lang.NoSuchMethodError", $"no {(isStatic ? "static " : string.Empty)}method \"{owner}.{method}({Signature(args)}){JavaTypeName(result)}\"");

    internal static JavaException NoSuchField(string owner, string field) =>
        new("java.lang.NoSuchFieldError", $"no static field \"{field}\" in class \"{owner}\"");

    internal static string Signature(Type[] types) => string.Join(",", types.Select(JavaTypeName));

    internal static string JavaTypeName(Type type) =>
        type == typeof(string) ? "java.lang.String"
        : type == typeof(JavaObject) ? "java.lang.Object"
        : type == typeof(void) ? "void"
        : type == typeof(int) ? "int"
        : type == typeof(long) ? "long"
        : type == typeof(bool) ? "boolean"
        : type == typeof(float) ? "float"
        : type == typeof(double) ? "double"
        : type.Name;
}
