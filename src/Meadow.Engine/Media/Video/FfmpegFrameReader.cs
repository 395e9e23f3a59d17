using System.Diagnostics;

namespace Meadow.Engine.Media;

/// <summary>
/// One ffmpeg process writing raw RGBA pictures, read on a thread of its own into a few reused buffers. In order mode
/// the reader stops when every buffer holds an unread picture; in newest-only mode (cameras) it overwrites the oldest
/// unread one. The taker copies a taken picture once, then hands the buffer back. Thread-safe.
/// </summary>
internal sealed class FfmpegFrameReader : IDisposable
{
    private readonly Process _process;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _ready = new();
    private readonly Stack<byte[]> _free = new();
    private readonly bool _keepNewest;
    private bool _ended;
    private bool _disposed;
    private string? _error;
    private long _picturesRead;

    public FfmpegFrameReader(IEnumerable<string> inputArguments, int width, int height, int buffers, bool keepNewest, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(buffers, 1);
        _keepNewest = keepNewest;
        for (int i = 0; i < buffers; i++)
        {
            _free.Push(new byte[width * height * 4]);
        }

        _process = FfmpegTools.StartRawVideo(inputArguments, width, height, out Func<string> errors);
        ProcessId = _process.Id;
        _thread = new Thread(() => Run(errors)) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The ffmpeg process's id (it has no child processes).</summary>
    public int ProcessId { get; }

    /// <summary>What ffmpeg printed when it ended with a failure; null while it runs, after a clean end or after <see cref="Dispose"/>.</summary>
    public string? Error
    {
        get
        {
            lock (_gate)
            {
                return _error;
            }
        }
    }

    /// <summary>Pictures read from ffmpeg so far.</summary>
    public long PicturesRead => Interlocked.Read(ref _picturesRead);

    /// <summary>True once ffmpeg has ended (pictures may still wait to be taken).</summary>
    public bool HasEnded
    {
        get
        {
            lock (_gate)
            {
                return _ended;
            }
        }
    }

    /// <summary>True when a picture is waiting or the stream has ended, so <see cref="TryTake"/> will not wait.</summary>
    public bool HasPictureOrEnded
    {
        get
        {
            lock (_gate)
            {
                return _ready.Count > 0 || _ended;
            }
        }
    }

    /// <summary>The oldest unread picture; waits for it when <paramref name="wait"/>. False at the end of the stream (or with nothing waiting).</summary>
    public bool TryTake(bool wait, out byte[]? picture)
    {
        lock (_gate)
        {
            while (_ready.Count == 0 && !_ended && !_disposed && wait)
            {
                Monitor.Wait(_gate);
            }

            return _ready.TryDequeue(out picture);
        }
    }

    /// <summary>Hands a taken buffer back for reuse.</summary>
    public void Return(byte[] picture)
    {
        lock (_gate)
        {
            _free.Push(picture);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Ends the process and waits for the reader thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            Monitor.PulseAll(_gate);
        }

        FfmpegTools.Kill(_process);
        _thread.Join();
        _process.Dispose();
    }

    private void Run(Func<string> errors)
    {
        try
        {
            Stream output = _process.StandardOutput.BaseStream;
            while (NextBuffer() is { } buffer && FfmpegTools.ReadExactly(output, buffer))
            {
                lock (_gate)
                {
                    _ready.Enqueue(buffer);
                    Monitor.PulseAll(_gate);
                }

                Interlocked.Increment(ref _picturesRead);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // The process was stopped under the reader; the stream ends.
        }

        string? error = null;
        try
        {
            _process.WaitForExit();
            if (_process.ExitCode != 0)
            {
                string text = errors().Trim();
                error = text.Length > 0 ? text : $"ffmpeg ended with exit code {_process.ExitCode}";
            }
        }
        catch (InvalidOperationException)
        {
            // Disposed meanwhile.
        }

        lock (_gate)
        {
            _ended = true;
            _error = _disposed ? null : error;
            Monitor.PulseAll(_gate);
        }
    }

    private byte[]? NextBuffer()
    {
        lock (_gate)
        {
            while (!_disposed)
            {
                if (_free.TryPop(out byte[]? buffer))
                {
                    return buffer;
                }

                if (_keepNewest && _ready.TryDequeue(out byte[]? stale))
                {
                    return stale;
                }

                Monitor.Wait(_gate);
            }

            return null;
        }
    }
}
