namespace Meadow.Platform.Android;

/// <summary>
/// A stand-in Java class: static methods and static fields that the bridge's calls reach. Built once and registered
/// with <see cref="AndroidRuntime.Register"/>; member tables are locked so tests may add members while calls run.
/// </summary>
public sealed class StandInClass
{
    private readonly StandInMethodTable _methods = new();
    private readonly Dictionary<string, Func<object?>> _fields = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public StandInClass(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The fully qualified Java class name, such as "com.meadow.pay.WXPay".</summary>
    public string Name { get; }

    /// <summary>Adds (or replaces) a static method taking one string and answering a string.</summary>
    public StandInClass Static(string method, Func<string?, string?> body) => Static(StandInMethodTable.StringMethod(method, body));

    /// <summary>Adds (or replaces, by name and parameter types) a static method of any signature.</summary>
    public StandInClass Static(StandInMember member)
    {
        _methods.Add(member);
        return this;
    }

    /// <summary>Adds (or replaces) a static field; <paramref name="read"/> runs on each read.</summary>
    public StandInClass Field(string name, Func<object?> read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(read);
        lock (_gate)
        {
            _fields[name] = read;
        }

        return this;
    }

    internal StandInMember? FindMethod(string name, object?[] args) => _methods.Find(name, args);

    internal Func<object?>? FindField(string name)
    {
        lock (_gate)
        {
            return _fields.GetValueOrDefault(name);
        }
    }
}
