/*
 * Appends each entry to a file with a UTC time stamp and the same type label the console sink
 * uses. One writer stays open from construction to Dispose, and a lock keeps lines from different
 * threads whole.
 */
namespace Meadow.Engine;

/// <summary>Appends entries to a text file, flushed after every line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();

    public FileLogSink(string path, TimeProvider? clock = null)
    {
        // The path is made absolute first, so a bare file name still yields a directory to create;
        // existing directories are left alone.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Append keeps earlier entries, and FileShare.Read lets other processes read the log while
        // it is open.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        _clock = clock ?? TimeProvider.System;
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry)
    {
        string stamp = _clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        string line = $"{stamp} [{ConsoleLogSink.Label(entry.Type)}] {entry}";
        lock (_gate)
        {
            _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        // Takes the write lock so the file cannot close in the middle of a line.
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
