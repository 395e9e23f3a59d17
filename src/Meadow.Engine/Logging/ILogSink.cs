namespace Meadow.Engine;

/// <summary>Receives log entries. Called from any thread; implementations must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
