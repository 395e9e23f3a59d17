namespace Meadow.Engine.Serialization;

/// <summary>
/// A template, scene or data file that cannot be read: malformed JSON (with line and position), an unknown
/// type, a value of the wrong shape (with the JSON path of the value), or a reference to an id the file lacks.
/// </summary>
public sealed class TemplateFormatException : Exception
{
    public TemplateFormatException(string fileName, string message, string? jsonPath = null, long? line = null, long? position = null, Exception? inner = null)
        : base(Compose(fileName, message, jsonPath, line, position), inner)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Line = line;
        Position = position;
    }

    public string FileName { get; }

    /// <summary>Where in the document the bad value is ("objects[0].components[1].fields.speed"), when known.</summary>
    public string? JsonPath { get; }

    /// <summary>1-based line of a syntax error.</summary>
    public long? Line { get; }

    /// <summary>1-based byte position in the line of a syntax error.</summary>
    public long? Position { get; }

    private static string Compose(string fileName, string message, string? jsonPath, long? line, long? position)
    {
        string where = line is not null ? $"{fileName}({line},{position})" : fileName;
        return jsonPath is null ? $"{where}: {message}" : $"{where}: {message} (at {jsonPath})";
    }
}
