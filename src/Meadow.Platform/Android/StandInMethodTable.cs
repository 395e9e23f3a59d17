namespace Meadow.Platform.Android;

/// <summary>The methods of a stand-in class or object, replaced by name and parameter types; locked, so members may be added while calls run.</summary>
internal sealed class StandInMethodTable
{
    private readonly List<StandInMember> _methods = [];

    /// <summary>Wraps a body taking one string and answering a string.</summary>
    public static StandInMember StringMethod(string name, Func<string?, string?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new StandInMember(name, [typeof(string)], typeof(string), a => body((string?)a[0]));
    }

    public void Add(StandInMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        ArgumentException.ThrowIfNullOrWhiteSpace(member.Name);
        lock (_methods)
        {
            _methods.RemoveAll(m => m.Name == member.Name && m.Parameters.SequenceEqual(member.Parameters));
            _methods.Add(member);
        }
    }

    public StandInMember? Find(string name, object?[] args)
    {
        lock (_methods)
        {
            return _methods.Find(m => m.Name == name && m.Accepts(args));
        }
    }
}
