namespace Meadow.Platform.Perception;

/// <summary>
/// A node's options: a set of extension messages keyed by their full names, each kept as wire bytes so that
/// editing one means reading it, changing it and writing it back (<see cref="SetExtension"/>).
/// </summary>
public sealed class CalculatorOptions
{
    private readonly Dictionary<string, byte[]> _extensions = new(StringComparer.Ordinal);

    public IEnumerable<string> ExtensionNames => _extensions.Keys;

    public bool HasExtension<T>()
        where T : OptionsMessage, new() => _extensions.ContainsKey(new T().FullName);

    /// <summary>A fresh copy of the extension, or null when the options do not carry it.</summary>
    public T? GetExtension<T>()
        where T : OptionsMessage, new()
    {
        var message = new T();
        if (!_extensions.TryGetValue(message.FullName, out byte[]? bytes))
        {
            return null;
        }

        message.MergeFrom(bytes);
        return message;
    }

    public void SetExtension(OptionsMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _extensions[message.FullName] = message.ToByteArray();
    }

    public void ClearExtension(string fullName) => _extensions.Remove(fullName);

    public CalculatorOptions Clone()
    {
        var copy = new CalculatorOptions();
        foreach ((string name, byte[] bytes) in _extensions)
        {
            copy._extensions[name] = (byte[])bytes.Clone();
        }

        return copy;
    }

    internal void MergeFrom(TextMessage text)
    {
        foreach (TextField field in text.Fields)
        {
            if (!field.Name.StartsWith('[') || !field.Name.EndsWith(']'))
            {
                throw TextMessage.Fault(field, "is not an extension; options hold only [Name.ext] entries");
            }

            string name = field.Name[1..^1];
            if (name.EndsWith(".ext", StringComparison.Ordinal))
            {
                name = name[..^4];
            }

            OptionsMessage message = OptionsRegistry.Create(name)
                ?? throw TextMessage.Fault(field, $"names unknown options '{name}'");
            message.MergeFrom(TextMessage.ToMessage(field));
            SetExtension(message);
        }
    }
}
