namespace Meadow.Platform.Perception;

/// <summary>A stream or side-packet reference of a node, written "TAG:index:name", "TAG:name" or "name".</summary>
public readonly record struct StreamSpec(string Tag, int Index, string Name)
{
    /// <summary>Parses a reference; throws <see cref="FormatException"/> for an empty or malformed one.</summary>
    public static StreamSpec Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] parts = text.Split(':');
        StreamSpec spec = parts.Length switch
        {
            1 => new StreamSpec(string.Empty, 0, parts[0]),
            2 => new StreamSpec(parts[0], 0, parts[1]),
            3 when int.TryParse(parts[1], out int index) && index >= 0 => new StreamSpec(parts[0], index, parts[2]),
            _ => throw new FormatException($"'{text}' is not a stream reference (TAG:index:name)"),
        };
        if (spec.Name.Length == 0 || spec.Name.Any(c => !(char.IsLetterOrDigit(c) || c == '_')))
        {
            throw new FormatException($"'{text}' has no valid name (letters, digits and '_')");
        }

        return spec;
    }

    /// <summary>A reference field's text, checked; a malformed one is a fault naming the field and its line.</summary>
    internal static string FromText(TextField field)
    {
        string text = TextMessage.ToText(field);
        try
        {
            _ = Parse(text);
        }
        catch (FormatException e)
        {
            throw TextMessage.Fault(field, e.Message);
        }

        return text;
    }
}
