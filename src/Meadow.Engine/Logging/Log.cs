namespace Meadow.Engine;

/// <summary>
/// The engine's log, as called from components: writes to the current player's <see cref="Logger"/>
/// (or <see cref="Logger.Global"/> when none). Safe from any thread.
/// </summary>
public static class Log
{
    public static Logger Current => Player.CurrentOrNull?.Logger ?? Logger.Global;

    public static void Info(string message, object? context = null) => Current.Info(message, context);

    public static void Info(string tag, string message, object? context) => Current.Info(message, context, tag);

    public static void Warning(string message, object? context = null) => Current.Warning(message, context);

    public static void Error(string message, object? context = null) => Current.Error(message, context);

    public static void Exception(Exception exception, object? context = null) => Current.Exception(exception, context);

    public static void Write(LogType type, string message, object? context = null) =>
        Current.Write(new LogEntry(type, null, message, context, null));
}
