/*
 * Sends each logged line on two paths: first to the engine's logger, as text, and then into a
 * bounded in-memory queue that an on-screen reader can show. The Log, LogWarning and LogError
 * overloads narrow down to a few full versions that call Forward and then RecordLog, while
 * LogFormat uses only the first path and the Record methods only the second. Forwarding happens
 * outside the history lock, so the lock covers just the queue and the event. A reader that copies
 * the history and subscribes while holding that lock neither misses an entry nor gets one twice.
 */
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// The graph framework's logger: forwards every call to the engine's logger and keeps the latest
/// <see cref="historySize"/> entries, announcing each through <see cref="OnLogOutput"/> (raised on the logging thread
/// inside the history lock, so listeners only queue). Any thread.
/// </summary>
public sealed class MemoizedLogger : IExtendedLogger
{
    private readonly Logger _logger;
    private readonly TimeProvider _clock;
    private readonly Lock _historyLock = new();
    private int _historySize;
    /// <summary>
    /// Made on the first read of histories, so that read needs the lock too: two threads arriving
    /// together could each create a queue, and entries in one would be lost.
    /// </summary>
    private Queue<LogStruct>? _histories;

    /// <summary>
    /// The logger and clock are picked once, here: the argument, else the current player's, else
    /// the process-wide one. An instance made before a player exists therefore keeps the global
    /// logger.
    /// </summary>
    public MemoizedLogger(int historySize = 0, Logger? logger = null, TimeProvider? clock = null)
    {
        _logger = logger ?? Player.CurrentOrNull?.Logger ?? Logger.Global;
        _clock = clock ?? Player.CurrentOrNull?.WallClock ?? TimeProvider.System;
        _historySize = historySize;
    }

    public delegate void LogOutputEventHandler(LogStruct logStruct);

    public event LogOutputEventHandler? OnLogOutput;

    /// <summary>The lock that serialises recording and a reader's first look at the history.</summary>
    public Lock historyLock => _historyLock;

    public int historySize
    {
        get => _historySize;
        set
        {
            lock (_historyLock)
            {
                _historySize = value;
                // Drops from the oldest end: with five entries held and a new size of 2, three go.
                // A negative size empties the queue, as zero does.
                while (histories.Count > 0 && histories.Count > Math.Max(value, 0))
                {
                    histories.Dequeue();
                }
            }
        }
    }

    /// <summary>The kept entries, oldest first; read under <see cref="historyLock"/>.</summary>
    public Queue<LogStruct> histories => _histories ??= new Queue<LogStruct>(Math.Max(_historySize, 0));

    /// <summary>
    /// Switches only the wrapped logger. RecordLog does not read it, so entries are still kept and
    /// announced while this is false.
    /// </summary>
    public bool logEnabled
    {
        get => _logger.Enabled;
        set => _logger.Enabled = value;
    }

    /// <summary>The wrapped engine logger's type filter.</summary>
    public LogType filterLogType
    {
        get => _logger.FilterLogType;
        set => _logger.FilterLogType = value;
    }

    /// <summary>
    /// Several types share a level, so converting back with GetLogTypeFromLogLevel can give another
    /// type: Exception becomes Error, and Assert becomes Log.
    /// </summary>
    public static LogLevel GetLogLevelFromLogType(LogType logType) => logType switch
    {
        LogType.Error => LogLevel.Error,
        LogType.Assert => LogLevel.Info,
        LogType.Warning => LogLevel.Warn,
        LogType.Log => LogLevel.Info,
        LogType.Exception => LogLevel.Error,
        _ => LogLevel.Info,
    };

    /// <summary>The engine log type the framework writes a level as.</summary>
    public static LogType GetLogTypeFromLogLevel(LogLevel logLevel) => logLevel switch
    {
        LogLevel.Fatal or LogLevel.Error => LogType.Error,
        LogLevel.Warn => LogType.Warning,
        _ => LogType.Log,
    };

    public bool IsLogTypeAllowed(LogType logType) => true;

    public void Log(object? message) => Log(LogType.Log, null, message, null);

    public void Log(string? tag, object? message) => Log(tag, message, null);

    public void Log(string? tag, object? message, object? context)
    {
        Forward(LogType.Log, tag, message, context);
        RecordLog(LogLevel.Info, tag, message);
    }

    public void Log(LogType logType, object? message) => Log(logType, null, message, null);

    public void Log(LogType logType, object? message, object? context) => Log(logType, null, message, context);

    public void Log(LogType logType, string? tag, object? message) => Log(logType, tag, message, null);

    public void Log(LogType logType, string? tag, object? message, object? context)
    {
        Forward(logType, tag, message, context);
        RecordLog(GetLogLevelFromLogType(logType), tag, message);
    }

    public void Log(LogLevel logLevel, object? message) => Log(logLevel, null, message, null);

    public void Log(LogLevel logLevel, object? message, object? context) => Log(logLevel, null, message, context);

    public void Log(LogLevel logLevel, string? tag, object? message) => Log(logLevel, tag, message, null);

    /// <summary>
    /// The engine gets the nearest log type but the history keeps the exact level, so a Fatal line
    /// is written as Error and recorded as Fatal.
    /// </summary>
    public void Log(LogLevel logLevel, string? tag, object? message, object? context)
    {
        Forward(GetLogTypeFromLogLevel(logLevel), tag, message, context);
        RecordLog(logLevel, tag, message);
    }

    public void LogWarning(string? tag, object? message) => LogWarning(tag, message, null);

    public void LogWarning(string? tag, object? message, object? context)
    {
        Forward(LogType.Warning, tag, message, context);
        RecordLog(LogLevel.Warn, tag, message);
    }

    public void LogError(string? tag, object? message) => LogError(tag, message, null);

    public void LogError(string? tag, object? message, object? context)
    {
        Forward(LogType.Error, tag, message, context);
        RecordLog(LogLevel.Error, tag, message);
    }

    public void LogException(Exception exception) => LogException(exception, null);

    /// <summary>
    /// A null exception throws before either path runs. The history keeps the exception object
    /// itself, untagged, and the context goes only to the engine.
    /// </summary>
    public void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _logger.Exception(exception, context);
        RecordLog(LogLevel.Error, null, exception);
    }

    /// <summary>Forwarded only, never recorded.</summary>
    public void LogFormat(LogType logType, string format, params object?[] args) => LogFormat(logType, (object?)null, format, args);

    /// <summary>
    /// Formats with the invariant culture, so numbers and dates read the same on every machine. A
    /// malformed format string throws before anything is written.
    /// </summary>
    public void LogFormat(LogType logType, object? context, string format, params object?[] args) =>
        Forward(logType, null, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), context);

    public void RecordInfoLog(string? tag, object? message) => RecordLog(LogLevel.Info, tag, message);

    public void RecordWarnLog(string? tag, object? message) => RecordLog(LogLevel.Warn, tag, message);

    public void RecordErrorLog(string? tag, object? message) => RecordLog(LogLevel.Error, tag, message);

    public void RecordLog(LogType logType, string? tag, object? message) => RecordLog(GetLogLevelFromLogType(logType), tag, message);

    private void RecordLog(LogLevel logLevel, string? tag, object? message)
    {
        // Stamped before the lock is taken, so entries from different threads may sit in the queue
        // slightly out of time order.
        var entry = new LogStruct(logLevel, tag, message, _clock.GetUtcNow().UtcDateTime);
        lock (_historyLock)
        {
            Queue<LogStruct> queue = histories;
            // Makes room before adding: at size 3 with three held, one is dropped and the count
            // returns to 3. The test for an empty queue ends the loop at size zero, where Dequeue
            // would otherwise throw.
            while (queue.Count > 0 && queue.Count >= _historySize)
            {
                queue.Dequeue();
            }

            queue.Enqueue(entry);
            // Runs after the entry is queued; an exception from a listener reaches the code that
            // logged.
            OnLogOutput?.Invoke(entry);
        }
    }

    /// <summary>
    /// A null message is written as "Null". A message that is itself an exception is also passed as
    /// the entry's exception.
    /// </summary>
    private void Forward(LogType logType, string? tag, object? message, object? context) =>
        _logger.Write(new LogEntry(logType, tag, message?.ToString() ?? "Null", context, message as Exception));

    /// <summary>One kept entry.</summary>
    public readonly record struct LogStruct(LogLevel logLevel, string? tag, object? message, DateTime utcTime);
}
