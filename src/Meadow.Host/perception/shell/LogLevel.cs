namespace Meadow.Host.Perception;

/// <summary>The graph framework's log levels.</summary>
public enum LogLevel
{
    Fatal = 0,
    Error = 1,
    Warn = 2,
    Info = 3,
    Verbose = 4,
    Debug = 5,
}
