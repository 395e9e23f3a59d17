using System.Runtime.InteropServices;

namespace Meadow.Platform.Perception;

/// <summary>
/// A picture on the CPU: rows run top-down (row 0 is the top of the image), each <see cref="WidthStep"/> bytes.
/// A frame made over a caller's buffer does not copy it; nodes treat an input frame as read-only, make new
/// frames for their outputs and keep no input frame past the timestamp they process. A lent frame (<see cref="Lend"/>) is memory its owner gets back once the graph is
/// done with it: the graph hands its outputs a copy wherever a lent frame would leave the graph.
/// </summary>
public sealed class ImageFrame
{
    private readonly byte[] _data;
    private readonly int _offset;
    private Action? _giveBack;

    public ImageFrame(ImageFormat format, int width, int height)
        : this(format, width, height, new byte[checked(width * height * BytesPerPixel(format))])
    {
    }

    /// <summary>Wraps <paramref name="pixelData"/> (tightly packed rows, top-down) without copying it.</summary>
    public ImageFrame(ImageFormat format, int width, int height, byte[] pixelData)
        : this(format, width, height, new ArraySegment<byte>(pixelData ?? throw new ArgumentNullException(nameof(pixelData))))
    {
    }

    private ImageFrame(ImageFormat format, int width, int height, ArraySegment<byte> pixelData)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"An image frame needs a positive size, not {width}x{height}");
        }

        int step = checked(width * BytesPerPixel(format));
        if (pixelData.Count < (long)step * height)
        {
            throw new ArgumentException($"Pixel data of {pixelData.Count} bytes is too small for {format} {width}x{height}", nameof(pixelData));
        }

        Format = format;
        Width = width;
        Height = height;
        WidthStep = step;
        _data = pixelData.Array!;
        _offset = pixelData.Offset;
    }

    /// <summary>
    /// A frame over <paramref name="pixelData"/> that stays its owner's: <paramref name="givenBack"/> runs once,
    /// when <see cref="GiveBack"/> is called (by the graph once no node needs the frame, on the graph's thread).
    /// The owner must not change the memory before then.
    /// </summary>
    public static ImageFrame Lend(ImageFormat format, int width, int height, ArraySegment<byte> pixelData, Action givenBack)
    {
        ArgumentNullException.ThrowIfNull(pixelData.Array, nameof(pixelData));
        ArgumentNullException.ThrowIfNull(givenBack);
        return new ImageFrame(format, width, height, pixelData) { _giveBack = givenBack };
    }

    /// <summary>True for a lent frame not yet given back.</summary>
    public bool IsLent => Volatile.Read(ref _giveBack) is not null;

    /// <summary>Returns a lent frame to its owner (once; nothing for a frame of its own). Do not read it afterwards. Any thread.</summary>
    public void GiveBack() => Interlocked.Exchange(ref _giveBack, null)?.Invoke();

    public ImageFormat Format { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bytes per row.</summary>
    public int WidthStep { get; }

    public int ChannelCount => Format switch
    {
        ImageFormat.Srgba => 4,
        ImageFormat.Srgb => 3,
        _ => 1,
    };

    public int PixelDataSize => WidthStep * Height;

    /// <summary>The pixel bytes (the frame's own buffer, not a copy).</summary>
    public Span<byte> MutablePixelData => _data.AsSpan(_offset, PixelDataSize);

    public ReadOnlySpan<byte> PixelData => _data.AsSpan(_offset, PixelDataSize);

    /// <summary>The float view of a <see cref="ImageFormat.Vec32F1"/> frame.</summary>
    public Span<float> FloatData => Format == ImageFormat.Vec32F1
        ? MemoryMarshal.Cast<byte, float>(MutablePixelData)
        : throw new InvalidOperationException($"{Format} frames have no float view");

    public bool IsEmpty => PixelDataSize == 0;

    public static int BytesPerPixel(ImageFormat format) => format switch
    {
        ImageFormat.Srgba => 4,
        ImageFormat.Srgb => 3,
        ImageFormat.Gray8 => 1,
        ImageFormat.Vec32F1 => 4,
        _ => throw new ArgumentException($"Unsupported image format {format}", nameof(format)),
    };

    /// <summary>Luminance 0..1 of pixel (<paramref name="x"/>, <paramref name="y"/>), y counted from the top.</summary>
    public float Luminance(int x, int y)
    {
        int i = _offset + (y * WidthStep) + (x * BytesPerPixel(Format));
        return Format switch
        {
            ImageFormat.Srgba or ImageFormat.Srgb => ((0.299f * _data[i]) + (0.587f * _data[i + 1]) + (0.114f * _data[i + 2])) / 255f,
            ImageFormat.Gray8 => _data[i] / 255f,
            _ => BitConverter.ToSingle(_data, i),
        };
    }

    /// <summary>Red, green and blue 0..255 of a pixel (grey formats repeat the one channel).</summary>
    public (byte R, byte G, byte B) Rgb(int x, int y)
    {
        int i = _offset + (y * WidthStep) + (x * BytesPerPixel(Format));
        return Format switch
        {
            ImageFormat.Srgba or ImageFormat.Srgb => (_data[i], _data[i + 1], _data[i + 2]),
            ImageFormat.Gray8 => (_data[i], _data[i], _data[i]),
            _ => ((byte)(Math.Clamp(BitConverter.ToSingle(_data, i), 0f, 1f) * 255f), 0, 0),
        };
    }

    /// <summary>A deep copy.</summary>
    public ImageFrame Clone() => new(Format, Width, Height, PixelData.ToArray());
}
