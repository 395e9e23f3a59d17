namespace Meadow.Platform.Android;

/// <summary>The Java side of a <see cref="JavaObject"/>: a class name and the instance methods calls reach.</summary>
public sealed class StandInObject
{
    private readonly StandInMethodTable _methods = new();

    public StandInObject(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Adds (or replaces) an instance method taking one string and answering a string.</summary>
    public StandInObject Method(string method, Func<string?, string?> body) => Method(StandInMethodTable.StringMethod(method, body));

    public StandInObject Method(StandInMember member)
    {
        _methods.Add(member);
        return this;
    }

    internal StandInMember? FindMethod(string name, object?[] args) => _methods.Find(name, args);
}
