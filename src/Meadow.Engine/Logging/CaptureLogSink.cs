/*
 * Collects log entries in a list that any thread may append to, with the list itself as the lock.
 * Queries work on an array copied under that lock, so they can enumerate while other threads
 * write.
 */
namespace Meadow.Engine;

/// <summary>Keeps every entry in memory; for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so a later Write or Clear does not alter an array already handed out.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(LogType type) => Entries.Count(e => e.Type == type);

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
