namespace Meadow.Engine;

/// <summary>
/// Thread-safe log with pluggable sinks. Sinks are held in a copy-on-write array so writing never locks.
/// A sink that throws is removed from nothing and the others still receive the entry.
/// </summary>
public sealed class Logger
{
    private ILogSink[] _sinks = [];
    private readonly object _gate = new();

    /// <summary>Process-wide log used when no player is current.</summary>
    public static Logger Global { get; } = new();

    /// <summary>When false, every entry is dropped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The least severe type written: entries whose type number is above it are dropped (Log, the default, lets
    /// everything through); exceptions are always written.
    /// </summary>
    public LogType FilterLogType { get; set; } = LogType.Log;

    public bool IsLogTypeAllowed(LogType type) => Enabled && (type == LogType.Exception || type <= FilterLogType);

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public void Write(in LogEntry entry)
    {
        if (!IsLogTypeAllowed(entry.Type))
        {
            return;
        }

        foreach (ILogSink sink in Volatile.Read(ref _sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception e)
            {
                // A broken sink must not take the caller down with it.
                Console.Error.WriteLine($"log sink {sink.GetType().Name} failed: {e.Message}");
            }
        }
    }

    public void Info(string message, object? context = null, string? tag = null) => Write(new LogEntry(LogType.Log, tag, message, context, null));

    public void Warning(string message, object? context = null, string? tag = null) => Write(new LogEntry(LogType.Warning, tag, message, context, null));

    public void Error(string message, object? context = null, string? tag = null) => Write(new LogEntry(LogType.Error, tag, message, context, null));

    public void Exception(Exception exception, object? context = null, string? tag = null) =>
        Write(new LogEntry(LogType.Exception, tag, $"{exception.GetType().Name}: {exception.Message}", context, exception));
}
