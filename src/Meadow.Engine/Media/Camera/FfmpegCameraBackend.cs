using System.Globalization;

namespace Meadow.Engine.Media;

/// <summary>
/// Real cameras on Linux: the video4linux devices (/dev/video*) read by an ffmpeg process. A reader thread keeps the
/// newest picture; the main thread copies it once on its poll. Use <see cref="TryCreate"/>: it answers null when ffmpeg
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

    private sealed class Stream(string device, int width, int height, int frameRate) : ICameraStream
    {
        private readonly FfmpegFrameReader _reader = new(
            ["-f", "v4l2", "-framerate", frameRate.ToString(CultureInfo.InvariantCulture), "-i", device], width, height, 2, keepNewest: true, "Camera reader " + device);

        // Zero until the first picture came, so waiters for "wider than 16" wait for a real picture.
        public int Width => _reader.PicturesRead > 0 ? width : 0;

        public int Height => _reader.PicturesRead > 0 ? height : 0;

        public int RotationAngle => 0;

        public bool VerticallyMirrored => false;

        public bool TryReadFrame(double timeSeconds, Span<byte> rgba)
        {
            if (!_reader.TryTake(wait: false, out byte[]? picture))
            {
                return false;
            }

            picture.AsSpan().CopyTo(rgba);
            _reader.Return(picture!);
            return true;
        }

        public void Dispose() => _reader.Dispose();
    }
}
