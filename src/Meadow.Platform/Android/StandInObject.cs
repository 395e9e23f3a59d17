namespace Meadow.Platform.Android;

/// <summary>The Java side of a <see cref="JavaObject"/>: a class name and the instance methods calls reach.</summary>
public sealed class StandInObject
{
    private readonly List<StandInMember> _methods = [];
    private readonly object _gate = new();

    public StandInObject(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Adds (or replaces) an instance method taking one string and answering a string.</summary>
    public StandInObject Method(string method, Func<string?, string?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Method(new StandInMember(method, [typeof(string)], typeof(string), a => body((string?)a[0])));
    }

    public StandInObject Method(StandInMember member)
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

    internal StandInMember? FindMethod(string name, object?[] args)
    {
        lock (_gate)
        {
            return _methods.Find(m => m.Name == name && m.Accepts(args));
        }
    }
}
