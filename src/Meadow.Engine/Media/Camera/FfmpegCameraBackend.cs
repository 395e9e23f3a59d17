using System.Diagnostics;
using System.Globalization;

namespace Meadow.Engine.Media;

/// <summary>
/// Real cameras on Linux: the video4linux devices (/dev/video*) read by an ffmpeg process. A reader thread keeps the
/// newest picture; the main thread copies it on its poll. Use <see cref="TryCreate"/>: it answers null when ffmpeg
/// or the devices are missing, and callers keep the test camera.
/// </summary>
public sealed class FfmpegCameraBackend : ICameraBackend
{
    private static readonly CameraResolution[] s_modes = [new(640, 480, 30), new(1280, 720, 30)];

    private FfmpegCameraBackend()
    {
    }

    public static FfmpegCameraBackend? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || FfmpegTools.FfmpegPath is null || !Directory.Exists("/dev"))
        {
            return null;
        }

        var backend = new FfmpegCameraBackend();
        return backend.ListDevices().Count > 0 ? backend : null;
    }

    public IReadOnlyList<CameraDevice> ListDevices() =>
        [.. Directory.EnumerateFiles("/dev", "video*").Order(StringComparer.Ordinal).Select(static p => new CameraDevice(p, false, s_modes))];

    public ICameraStream Open(string deviceName, int width, int height, int frameRate)
    {
        if (!ListDevices().Any(d => d.Name == deviceName))
        {
            throw new ArgumentException($"No camera named '{deviceName}'.", nameof(deviceName));
        }

        if (width <= 0 || height <= 0)
        {
            (width, height) = (640, 480);
        }

        return new Stream(deviceName, width, height, frameRate > 0 ? frameRate : 30);
    }

    private sealed class Stream : ICameraStream
    {
        private readonly Process _process;
        private readonly byte[] _latest;
        private readonly Lock _lock = new();
        private readonly Thread _reader;
        private bool _fresh;
        private volatile bool _started;

        public Stream(string device, int width, int height, int frameRate)
        {
            _width = width;
            _height = height;
            _latest = new byte[width * height * 4];
            _process = FfmpegTools.StartRawVideo(
                ["-f", "v4l2", "-framerate", frameRate.ToString(CultureInfo.InvariantCulture), "-i", device], width, height);
            _reader = new Thread(ReadLoop) { IsBackground = true, Name = "Camera reader " + device };
            _reader.Start();
        }

        private readonly int _width;
        private readonly int _height;

        // Zero until the first picture came, so waiters for "wider than 16" wait for a real picture.
        public int Width => _started ? _width : 0;

        public int Height => _started ? _height : 0;

        public int RotationAngle => 0;

        public bool VerticallyMirrored => false;

        public bool TryReadFrame(double timeSeconds, Span<byte> rgba)
        {
            if (!_started)
            {
                return false;
            }

            lock (_lock)
            {
                if (!_fresh)
                {
                    return false;
                }

                _latest.CopyTo(rgba);
                _fresh = false;
                return true;
            }
        }

        public void Dispose() => FfmpegTools.Kill(_process);

        private void ReadLoop()
        {
            var buffer = new byte[_latest.Length];
            try
            {
                System.IO.Stream output = _process.StandardOutput.BaseStream;
                while (FfmpegTools.ReadExactly(output, buffer))
                {
                    lock (_lock)
                    {
                        buffer.CopyTo(_latest, 0);
                        _fresh = true;
                    }

                    _started = true;
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
                // The process was stopped; the stream ends.
            }
        }
    }
}
