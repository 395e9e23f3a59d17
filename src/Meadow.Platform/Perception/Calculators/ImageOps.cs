/*
 * Pixel helpers for turning, flipping, resizing and converting frames, and for getting a frame out
 * of an input packet. Image nodes call FromInput first and, when it gives null, decide themselves
 * whether that is an error or a skipped frame. Transform, Resize and ToRgba leave the source
 * untouched and write into a fresh frame, addressing rows by each frame's own WidthStep. No state
 * is kept between calls.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>Pixel operations shared by the image nodes. Every one returns a new frame.</summary>
internal static class ImageOps
{
    /// <summary>Turns counter-clockwise by <paramref name="degrees"/> (0, 90, 180 or 270), then flips the turned picture.</summary>
    public static ImageFrame Transform(ImageFrame source, int degrees, bool flipHorizontally, bool flipVertically)
    {
        // The remainder keeps the sign of its left operand in C#, so 360 is added before the
        // second remainder: -90 becomes 270 and 450 becomes 90.
        int turn = ((degrees % 360) + 360) % 360;
        if (turn % 90 != 0)
        {
            throw new ArgumentException($"Rotation must be a multiple of 90 degrees, not {degrees}", nameof(degrees));
        }

        int w = source.Width;
        int h = source.Height;
        // A quarter turn exchanges the sides, so a 3x2 source needs a 2x3 result; the flips below
        // mirror within these turned dimensions.
        bool swap = turn is 90 or 270;
        var result = new ImageFrame(source.Format, swap ? h : w, swap ? w : h);
        int rw = result.Width;
        int rh = result.Height;
        int bpp = ImageFrame.BytesPerPixel(source.Format);
        ReadOnlySpan<byte> src = source.PixelData;
        Span<byte> dst = result.MutablePixelData;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (int tx, int ty) = turn switch
                {
                    90 => (y, w - 1 - x),
                    180 => (w - 1 - x, h - 1 - y),
                    270 => (h - 1 - y, x),
                    _ => (x, y),
                };
                if (flipHorizontally)
                {
                    tx = rw - 1 - tx;
                }

                if (flipVertically)
                {
                    ty = rh - 1 - ty;
                }

                // Whole pixels are copied as bytes, so the format does not matter. Source and
                // result can differ in row length, hence the separate WidthStep values.
                src.Slice((y * source.WidthStep) + (x * bpp), bpp).CopyTo(dst.Slice((ty * result.WidthStep) + (tx * bpp), bpp));
            }
        }

        return result;
    }

    /// <summary>Nearest-neighbour resize.</summary>
    public static ImageFrame Resize(ImageFrame source, int width, int height)
    {
        if (width == source.Width && height == source.Height)
        {
            return source.Clone();
        }

        var result = new ImageFrame(source.Format, width, height);
        int bpp = ImageFrame.BytesPerPixel(source.Format);
        ReadOnlySpan<byte> src = source.PixelData;
        Span<byte> dst = result.MutablePixelData;
        for (int y = 0; y < height; y++)
        {
            // Multiplying before the integer division keeps the fraction until the floor: going
            // from 2 rows to 4, y = 0, 1, 2, 3 reads rows 0, 0, 1, 1.
            int sy = Math.Min(source.Height - 1, y * source.Height / height);
            for (int x = 0; x < width; x++)
            {
                int sx = Math.Min(source.Width - 1, x * source.Width / width);
                src.Slice((sy * source.WidthStep) + (sx * bpp), bpp).CopyTo(dst.Slice((y * result.WidthStep) + (x * bpp), bpp));
            }
        }

        return result;
    }

    /// <summary>The frame an image input carries, whether it came as a CPU frame or as a GPU buffer (then released).</summary>
    public static ImageFrame? FromInput(Packet? packet)
    {
        if (packet is null)
        {
            return null;
        }

        if (packet.TryGet(out ImageFrame frame))
        {
            return frame;
        }

        if (packet.TryGet(out GpuBuffer buffer))
        {
            ImageFrame copy = buffer.ToImageFrame();
            // The pixels have to be copied out before the buffer is released; afterwards the
            // packet's buffer must not be read again.
            buffer.Delete();
            return copy;
        }

        return null;
    }

    /// <summary>A frame in RGBA, converting grey and float masks.</summary>
    public static ImageFrame ToRgba(ImageFrame source)
    {
        if (source.Format == ImageFormat.Srgba)
        {
            return source.Clone();
        }

        var result = new ImageFrame(ImageFormat.Srgba, source.Width, source.Height);
        Span<byte> dst = result.MutablePixelData;
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                (byte r, byte g, byte b) = source.Rgb(x, y);
                int i = (y * result.WidthStep) + (x * 4);
                dst[i] = r;
                dst[i + 1] = g;
                dst[i + 2] = b;
                // Rgb yields no alpha, so converted pixels are made fully opaque.
                dst[i + 3] = 255;
            }
        }

        return result;
    }
}
