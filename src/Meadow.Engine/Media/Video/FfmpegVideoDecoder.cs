namespace Meadow.Engine.Media;

/// <summary>
/// Decodes a video file with an ffmpeg process that streams raw RGBA pictures. A reader thread decodes a few
/// pictures ahead into reused buffers; <see cref="ReadFrame"/> copies the asked one once into the caller's span. A
/// smaller index than the last starts the file over; once the last picture is taken a second process is started
/// for that, so a looping clip does not wait for ffmpeg to start. A failing ffmpeg raises
/// <see cref="InvalidDataException"/> with what it printed.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private const int Buffers = 3;

    private readonly string _path;
    private readonly int _width;
    private readonly int _height;
    private FfmpegFrameReader? _reader;
    private FfmpegFrameReader? _standby;
    private long _next;

    public FfmpegVideoDecoder(string path, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _path = path;
        _width = width;
        _height = height;
        Start();
    }

    /// <summary>True once the first picture is decoded (or the file turned out to have none).</summary>
    public bool IsReady => _reader is null || _next > 0 || _reader.HasPictureOrEnded;

    /// <summary>The running ffmpeg process's id; null once disposed.</summary>
    internal int? ProcessId => _reader?.ProcessId;

    /// <summary>The id of the process started ahead for the next pass, if any.</summary>
    internal int? StandbyProcessId => _standby?.ProcessId;

    public bool ReadFrame(long frameIndex, Span<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(_reader is null, this);
        if (frameIndex < 0)
        {
            return false;
        }

        if (frameIndex < _next)
        {
            Start();
        }

        FfmpegFrameReader reader = _reader!;
        while (true)
        {
            if (!reader.TryTake(wait: true, out byte[]? picture))
            {
                if (reader.Error is { } error)
                {
                    throw new InvalidDataException($"ffmpeg could not decode '{_path}': {error}");
                }

                _standby ??= Open();
                return false;
            }

            long index = _next++;
            if (index == frameIndex)
            {
                picture.AsSpan().CopyTo(rgba);
            }

            reader.Return(picture!);
            if (index == frameIndex)
            {
                // ffmpeg has written its last picture: get the next pass going while the last few are shown.
                if (_standby is null && reader.HasEnded && reader.Error is null)
                {
                    _standby = Open();
                }

                return true;
            }
        }
    }

    public void Dispose()
    {
        _reader?.Dispose();
        _reader = null;
        _standby?.Dispose();
        _standby = null;
    }

    private void Start()
    {
        _reader?.Dispose();
        _reader = _standby ?? Open();
        _standby = null;
        _next = 0;
    }

    private FfmpegFrameReader Open() =>
        new(["-i", FfmpegTools.FileArgument(_path)], _width, _height, Buffers, keepNewest: false, "Video decoder " + Path.GetFileName(_path));
}
