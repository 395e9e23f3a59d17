using System.Globalization;

namespace Meadow.Engine.Media;

/// <summary>
/// A video clip: its size, frame rate, length in pictures and a way to open a decoder. <see cref="CreateTest"/> makes
/// clips whose pictures are computed in code (deterministic, for tests and demos); <see cref="FromFile"/> reads a real
/// file through the ffmpeg program when it is installed.
/// </summary>
public sealed class VideoClip : EngineObject
{
    private readonly Func<IVideoDecoder> _openDecoder;

    public VideoClip(string name, int width, int height, double frameRate, long frameCount, Func<IVideoDecoder> openDecoder)
    {
        ArgumentNullException.ThrowIfNull(openDecoder);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A clip needs a positive size, got {width}x{height}.");
        }

        if (!(frameRate > 0) || double.IsInfinity(frameRate))
        {
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "A clip needs a positive frame rate.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        FrameCount = frameCount;
        _openDecoder = openDecoder;
    }

    public int Width { get; }

    public int Height { get; }

    public double FrameRate { get; }

    public long FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => FrameCount / FrameRate;

    public IVideoDecoder OpenDecoder() => _openDecoder();

    /// <summary>
    /// A clip of <paramref name="frameCount"/> computed pictures: a background hue set by <paramref name="seed"/> and a
    /// bar whose position is the frame index, so every picture is known in advance (<see cref="TestClipDecoder.Render"/>).
    /// </summary>
    public static VideoClip CreateTest(string name, int width, int height, double frameRate, long frameCount, int seed = 0) =>
        new(name, width, height, frameRate, frameCount, () => new TestClipDecoder(width, height, frameCount, seed));

    /// <summary>A clip read from <paramref name="path"/> by ffmpeg; throws when ffmpeg is missing or the file cannot be probed.</summary>
    public static VideoClip FromFile(string path)
    {
        FfmpegTools.ProbeResult probe = FfmpegTools.Probe(path);
        string fullPath = Path.GetFullPath(path);
        return new VideoClip(Path.GetFileNameWithoutExtension(path), probe.Width, probe.Height, probe.FrameRate, probe.FrameCount,
            () => new FfmpegVideoDecoder(fullPath, probe.Width, probe.Height));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Width}x{Height}, {FrameRate} fps, {FrameCount} frames)");
}
