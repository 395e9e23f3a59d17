namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// An 8-bit grey picture, rows top-down and tightly packed (<see cref="Width"/> bytes each). The input of the face
/// landmark and iris measurements.
/// </summary>
public sealed class GrayImage
{
    /// <summary>Wraps <paramref name="pixels"/> (row 0 at the top) without copying it.</summary>
    /// <exception cref="ArgumentException">The buffer is smaller than <paramref name="width"/> × <paramref name="height"/>.</exception>
    public GrayImage(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A grey image needs a positive size, not {width}x{height}");
        }

        if (pixels.Length < (long)width * height)
        {
            throw new ArgumentException($"{pixels.Length} bytes are too few for a {width}x{height} grey image", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel bytes, row by row from the top (the image's own buffer).</summary>
    public byte[] Pixels { get; }

    /// <summary>The grey value at (<paramref name="x"/>, <paramref name="y"/>), y counted from the top.</summary>
    public byte this[int x, int y] => Pixels[(y * Width) + x];

    /// <summary>
    /// The luma (0.299 R + 0.587 G + 0.114 B) of an RGB or RGBA frame, the bytes of a grey frame, or a float frame's
    /// 0..1 values scaled to 0..255.
    /// </summary>
    public static GrayImage From(ImageFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int w = frame.Width;
        int h = frame.Height;
        byte[] gray = new byte[w * h];
        ReadOnlySpan<byte> src = frame.PixelData;
        int step = frame.WidthStep;
        switch (frame.Format)
        {
            case ImageFormat.Srgb or ImageFormat.Srgba:
                int bpp = frame.Format == ImageFormat.Srgb ? 3 : 4;
                for (int y = 0; y < h; y++)
                {
                    ReadOnlySpan<byte> row = src.Slice(y * step, w * bpp);
                    int o = y * w;
                    for (int x = 0, i = 0; x < w; x++, i += bpp)
                    {
                        // Fixed-point luma, weights summing to 1024.
                        gray[o + x] = (byte)(((306 * row[i]) + (601 * row[i + 1]) + (117 * row[i + 2]) + 512) >> 10);
                    }
                }

                break;
            case ImageFormat.Gray8:
                for (int y = 0; y < h; y++)
                {
                    src.Slice(y * step, w).CopyTo(gray.AsSpan(y * w, w));
                }

                break;
            case ImageFormat.Vec32F1:
                ReadOnlySpan<float> values = frame.FloatData;
                for (int i = 0; i < gray.Length; i++)
                {
                    gray[i] = (byte)(Math.Clamp(values[i], 0f, 1f) * 255f + 0.5f);
                }

                break;
            default:
                throw new ArgumentException($"Unsupported image format {frame.Format}", nameof(frame));
        }

        return new GrayImage(w, h, gray);
    }
}
