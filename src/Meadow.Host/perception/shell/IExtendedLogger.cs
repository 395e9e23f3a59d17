/*
 * Declares the sink for the graph framework's log entries, which can be graded either by the
 * framework's own LogLevel or by the engine's LogType.
 */
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>The logger the graph framework writes through (installed by <see cref="Bootstrap"/>). Any thread.</summary>
public interface IExtendedLogger
{
    bool logEnabled { get; set; }

    LogType filterLogType { get; set; }

    bool IsLogTypeAllowed(LogType logType);

    void Log(LogLevel logLevel, string? tag, object? message, object? context = null);

    /// <summary>
    /// The first argument's enum type picks the overload; a literal 0 converts to both and does not
    /// compile.
    /// </summary>
    void Log(LogType logType, string? tag, object? message, object? context = null);

    void LogWarning(string? tag, object? message, object? context = null);

    void LogError(string? tag, object? message, object? context = null);

    void LogException(Exception exception, object? context = null);
}
