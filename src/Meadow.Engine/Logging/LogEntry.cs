namespace Meadow.Engine;

/// <summary>One log line as handed to the sinks.</summary>
public readonly record struct LogEntry(LogType Type, string? Tag, string Message, object? Context, Exception? Exception)
{
    public override string ToString()
    {
        string text = Tag is null ? Message : $"{Tag}: {Message}";
        return Exception is null ? text : $"{text}\n{Exception}";
    }
}
