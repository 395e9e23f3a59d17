/*
 * Formats each entry as one labelled text and prints it to the stream its type selects, under a
 * lock so that entries written through this sink do not mix.
 */
namespace Meadow.Engine;

/// <summary>Writes entries to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        string line = $"[{Label(entry.Type)}] {entry}";
        lock (_gate)
        {
            if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                Console.Out.WriteLine(line);
            }
        }
    }

    /// <summary>
    /// Also used by FileLogSink, so a change here alters both outputs. LogType.Log and undefined
    /// values become "info".
    /// </summary>
    internal static string Label(LogType type) => type switch
    {
        LogType.Error => "error",
        LogType.Assert => "assert",
        LogType.Warning => "warning",
        LogType.Exception => "exception",
        _ => "info",
    };
}
