namespace Meadow.Platform.Android;

/// <summary>
/// A stand-in Java class: static methods and static fields that the bridge's calls reach. Built once and registered
/// with <see cref="AndroidRuntime.Register"/>; member tables are locked so tests may add members while calls run.
/// </summary>
public sealed class StandInClass
{
    private readonly List<StandInMember> _methods = [];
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
    public StandInClass Static(string method, Func<string?, string?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Static(new StandInMember(method, [typeof(string)], typeof(string), a => body((string?)a[0])));
    }

    /// <summary>Adds (or replaces, by name and parameter types) a static method of any signature.</summary>
    public StandInClass Static(StandInMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentException.ThrowIfNullOrWhiteSpace(member.Name);
        lock (_gate)
        {
            _methods.RemoveAll(m => m.Name == member.Name && m.Parameters.SequenceEqual(member.Parameters));
            _methods.Add(member);
        }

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

    internal StandInMember? FindMethod(string name, object?[] args)
    {
        lock (_gate)
        {
            return _methods.Find(m => m.Name == name && m.Accepts(args));
        }
    }

    internal Func<object?>? FindField(string name)
    {
        lock (_gate)
        {
            return _fields.GetValueOrDefault(name);
        }
    }
}
