using System.Globalization;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// The graph framework's process settings that <see cref="Bootstrap"/> installs: its logger and minimum level, the
/// protocol-buffer log handler, the native logging flags <see cref="GlobalConfigManager.SetFlags"/> hands over and
/// native logging itself. Kept per player (the App runs one), so parallel tests never share them; without a running
/// player a process-wide set is used. Any thread.
/// </summary>
public sealed class PerceptionFramework
{
    private static readonly PerceptionFramework s_fallback = new(Logger.Global, TimeProvider.System);
    private readonly Logger _engineLog;
    private readonly TimeProvider _clock;
    private readonly Lock _nativeLock = new();
    private volatile IExtendedLogger? _logger;
    private volatile Action<LogLevel, string>? _protobufLogHandler;
    private volatile string? _programName;

    private PerceptionFramework(Logger engineLog, TimeProvider clock)
    {
        _engineLog = engineLog;
        _clock = clock;
    }

    public static PerceptionFramework Current => Player.CurrentOrNull is { IsDisposed: false } player
        ? For(player)
        : s_fallback;

    public IExtendedLogger? logger
    {
        get => _logger;
        set => _logger = value;
    }

    /// <summary>The most verbose level the framework writes; lines above it are dropped.</summary>
    public LogLevel minLogLevel { get; set; } = LogLevel.Info;

    /// <summary>The flags last handed over by <see cref="GlobalConfigManager.SetFlags"/>.</summary>
    public GlogFlags? flags { get; set; }

    /// <summary>True between <see cref="InitializeGlog"/> and <see cref="ShutdownGlog"/>.</summary>
    public bool isGlogInitialized => _programName is not null;

    /// <summary>Where the text-format parser's messages go; null (the reset state) drops them.</summary>
    public Action<LogLevel, string>? protobufLogHandler => _protobufLogHandler;

    /// <summary>The handler Bootstrap installs: parser messages become framework log lines tagged "Protobuf".</summary>
    public void DefaultProtobufLogHandler(LogLevel level, string message) => WriteNative(level, "Protobuf", message);

    public void SetProtobufLogHandler(Action<LogLevel, string> handler) => _protobufLogHandler = handler ?? throw new ArgumentNullException(nameof(handler));

    public void ResetProtobufLogHandler() => _protobufLogHandler = null;

    /// <summary>Starts native logging under <paramref name="programName"/>, as the flags say.</summary>
    public void InitializeGlog(string programName)
    {
        ArgumentException.ThrowIfNullOrEmpty(programName);
        _programName = programName;
    }

    public void ShutdownGlog() => _programName = null;

    /// <summary>The log a graph of this framework writes to, its lines tagged <paramref name="tag"/>.</summary>
    public IGraphLog GraphLog(string tag) => new TaggedLog(this, tag);

    /// <summary>
    /// A line of the framework: dropped when <paramref name="level"/> is above <see cref="minLogLevel"/>, else
    /// written through the installed logger (straight to the engine log while none is installed).
    /// </summary>
    public void Log(LogLevel level, string? tag, string message)
    {
        if (level > minLogLevel)
        {
            return;
        }

        if (_logger is { } installed)
        {
            installed.Log(level, tag, message);
        }
        else
        {
            _engineLog.Write(new LogEntry(MemoizedLogger.GetLogTypeFromLogLevel(level), tag, message, null, null));
        }
    }

    /// <summary>
    /// A line of the graph machinery itself: also dropped when the native flags' minimum severity or verbosity
    /// rules it out; while native logging runs it is copied to standard error or the log folder as the flags say.
    /// </summary>
    public void WriteNative(LogLevel level, string? tag, string message)
    {
        GlogFlags? f = flags;
        if (f is not null && (Severity(level) < f.minloglevel || Verbosity(level) > f.v))
        {
            return;
        }

        Log(level, tag, message);
        if (_programName is { } program && f is not null)
        {
            CopyNative(program, f, level, tag, message);
        }
    }

    public static PerceptionFramework For(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static p => new PerceptionFramework(p.Logger, p.WallClock));
    }

    // Native severities: 0 info, 1 warning, 2 error, 3 fatal; verbose lines are info at verbosity 1, debug at 2.
    private static int Severity(LogLevel level) => level switch
    {
        LogLevel.Fatal => 3,
        LogLevel.Error => 2,
        LogLevel.Warn => 1,
        _ => 0,
    };

    private static int Verbosity(LogLevel level) => level switch
    {
        LogLevel.Verbose => 1,
        LogLevel.Debug => 2,
        _ => 0,
    };

    // To standard error when the flags say so (every line, or those at the threshold and above), else to
    // "<program>.log" in the log folder when one is set.
    private void CopyNative(string program, GlogFlags f, LogLevel level, string? tag, string message)
    {
        int severity = Severity(level);
        string line = string.Create(CultureInfo.InvariantCulture, $"{"IWEF"[severity]}{_clock.GetUtcNow():MMdd HH:mm:ss.ffffff} {Environment.CurrentManagedThreadId} {tag}] {message}");
        lock (_nativeLock)
        {
            if (f.logtostderr || severity >= f.stderrthreshold)
            {
                Console.Error.WriteLine(line);
            }

            if (!f.logtostderr && f.logDir is { } dir)
            {
                try
                {
                    File.AppendAllText(Path.Combine(dir, program + ".log"), line + "\n");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A log folder that cannot be written loses the native copy only; the line went through the logger.
                }
            }
        }
    }

    private sealed class TaggedLog(PerceptionFramework framework, string tag) : IGraphLog
    {
        public void Info(string message) => framework.WriteNative(LogLevel.Info, tag, message);

        public void Warning(string message) => framework.WriteNative(LogLevel.Warn, tag, message);

        public void Error(string message) => framework.WriteNative(LogLevel.Error, tag, message);

        public void Verbose(string message) => framework.WriteNative(LogLevel.Verbose, tag, message);
    }
}
