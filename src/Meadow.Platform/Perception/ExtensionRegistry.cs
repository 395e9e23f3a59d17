namespace Meadow.Platform.Perception;

/// <summary>The options messages a caller expects to read from an expanded configuration.</summary>
public sealed class ExtensionRegistry
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public ExtensionRegistry Add<T>()
        where T : OptionsMessage, new()
    {
        _names.Add(new T().FullName);
        return this;
    }

    public bool Contains(string fullName) => _names.Contains(fullName);
}
