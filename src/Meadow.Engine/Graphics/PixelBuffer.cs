/*
 * Keeps a texture's pixels in one byte array and reads, writes, copies and samples them. A pixel's
 * index is y * Width + x, and the static Read and Write turn it into byte offsets for the format.
 * Block methods check their rectangle first, then move whole rows where no conversion is needed,
 * or else go pixel by pixel through Color32. Width, Height, Format and Data describe one another,
 * so Reset and Adopt replace them together. Writing here signals nobody; RenderTexture.Clear bumps
 * its version itself afterwards.
 */
using System.Runtime.InteropServices;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// The pixel store behind textures: tightly packed rows, bottom row first, in one of the
/// <see cref="TextureFormat"/> layouts. Conversions between formats go through <see cref="Color32"/>.
/// </summary>
internal sealed class PixelBuffer
{
    public PixelBuffer(int width, int height, TextureFormat format)
    {
        Validate(width, height);
        Width = width;
        Height = height;
        Format = format;
        // Validate caps the count at 1 << 28 pixels, so even four bytes each give 1 << 30, which
        // fits an int.
        Data = new byte[checked(width * height * BytesPerPixel(format))];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; private set; }

    /// <summary>
    /// Reset and Adopt put another array here, so a reference taken earlier no longer shows this
    /// buffer's pixels.
    /// </summary>
    public byte[] Data { get; private set; }

    public int Stride => Width * BytesPerPixel(Format);

    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 or TextureFormat.BGRA32 or TextureFormat.ARGB32 => 4,
        TextureFormat.RGB24 => 3,
        TextureFormat.R8 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown texture format."),
    };

    public static void Validate(int width, int height)
    {
        // The cast to long stops the product wrapping before the test: 65536 x 65536 would be 0 as
        // an int. 16384 x 16384 just passes.
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 28)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} is not possible.");
        }
    }

    public void Reset(int width, int height, TextureFormat format)
    {
        Validate(width, height);
        Width = width;
        Height = height;
        Format = format;
        Data = new byte[checked(width * height * BytesPerPixel(format))];
    }

    /// <summary>Takes over <paramref name="data"/> (already in this layout) without copying.</summary>
    public void Adopt(int width, int height, TextureFormat format, byte[] data)
    {
        // The caller must pass width * height * BytesPerPixel(format) bytes, because later block
        // checks compare with Width and Height, not the array's length. The array is shared from
        // here on.
        Width = width;
        Height = height;
        Format = format;
        Data = data;
    }

    public Color32 Read(int index) => Read(Data, index, Format);

    public void Write(int index, Color32 c) => Write(Data, index, Format, c);

    /// <summary>
    /// The index counts pixels, not bytes. Channels the format lacks are filled in: RGB24 gets
    /// alpha 255, R8 gets green and blue 0 and alpha 255.
    /// </summary>
    public static Color32 Read(ReadOnlySpan<byte> data, int index, TextureFormat format)
    {
        switch (format)
        {
            case TextureFormat.RGBA32:
            {
                int o = index * 4;
                return new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]);
            }

            case TextureFormat.BGRA32:
            {
                int o = index * 4;
                return new Color32(data[o + 2], data[o + 1], data[o], data[o + 3]);
            }

            case TextureFormat.ARGB32:
            {
                int o = index * 4;
                return new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]);
            }

            case TextureFormat.RGB24:
            {
                int o = index * 3;
                return new Color32(data[o], data[o + 1], data[o + 2], 255);
            }

            default:
                return new Color32(data[index], 0, 0, 255);
        }
    }

    /// <summary>
    /// Must use the same byte order as Read, or a round trip would swap channels. RGB24 drops alpha
    /// and R8 keeps only red, with no brightness computed.
    /// </summary>
    public static void Write(Span<byte> data, int index, TextureFormat format, Color32 c)
    {
        switch (format)
        {
            case TextureFormat.RGBA32:
            {
                int o = index * 4;
                data[o] = c.R;
                data[o + 1] = c.G;
                data[o + 2] = c.B;
                data[o + 3] = c.A;
                break;
            }

            case TextureFormat.BGRA32:
            {
                int o = index * 4;
                data[o] = c.B;
                data[o + 1] = c.G;
                data[o + 2] = c.R;
                data[o + 3] = c.A;
                break;
            }

            case TextureFormat.ARGB32:
            {
                int o = index * 4;
                data[o] = c.A;
                data[o + 1] = c.R;
                data[o + 2] = c.G;
                data[o + 3] = c.B;
                break;
            }

            case TextureFormat.RGB24:
            {
                int o = index * 3;
                data[o] = c.R;
                data[o + 1] = c.G;
                data[o + 2] = c.B;
                break;
            }

            default:
                data[index] = c.R;
                break;
        }
    }

    public void CheckBlock(int x, int y, int width, int height)
    {
        // An empty block passes, even one starting at x == Width; a block reaching past an edge
        // throws rather than being clipped.
        if (width < 0 || height < 0 || x < 0 || y < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"Block ({x}, {y}, {width}, {height}) lies outside the {Width}x{Height} texture.");
        }
    }

    public Color32[] GetBlock32(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        // The result is packed to the block, so its rows are width apart while the source's are
        // Width apart. With Width 8, row 1 of a block at (2, 1) starts at pixel (1 + 1) * 8 + 2 =
        // 18.
        var result = new Color32[width * height];
        if (Format == TextureFormat.RGBA32)
        {
            // Color32 is laid out R, G, B, A: whole rows copy as they are.
            ReadOnlySpan<Color32> all = MemoryMarshal.Cast<byte, Color32>(Data);
            for (int row = 0; row < height; row++)
            {
                all.Slice((y + row) * Width + x, width).CopyTo(result.AsSpan(row * width, width));
            }

            return result;
        }

        for (int row = 0; row < height; row++)
        {
            int src = (y + row) * Width + x;
            int dst = row * width;
            for (int col = 0; col < width; col++)
            {
                result[dst + col] = Read(src + col);
            }
        }

        return result;
    }

    public void SetBlock32(int x, int y, int width, int height, ReadOnlySpan<Color32> colors)
    {
        // Both checks run before the first write, so a bad block or colour count leaves the pixels
        // unchanged.
        CheckBlock(x, y, width, height);
        CheckLength(colors.Length, width, height);
        if (Format == TextureFormat.RGBA32)
        {
            Span<Color32> all = MemoryMarshal.Cast<byte, Color32>(Data.AsSpan());
            for (int row = 0; row < height; row++)
            {
                colors.Slice(row * width, width).CopyTo(all.Slice((y + row) * Width + x, width));
            }

            return;
        }

        for (int row = 0; row < height; row++)
        {
            int dst = (y + row) * Width + x;
            int src = row * width;
            for (int col = 0; col < width; col++)
            {
                Write(dst + col, colors[src + col]);
            }
        }
    }

    public static void CheckLength(int length, int width, int height)
    {
        if (length != width * height)
        {
            throw new ArgumentException($"A {width}x{height} block needs {width * height} colours, got {length}.", nameof(length));
        }
    }

    /// <summary>Copies rows of a block into another buffer, converting the format when the two differ.</summary>
    public static void CopyBlock(PixelBuffer src, int srcX, int srcY, int width, int height, PixelBuffer dst, int dstX, int dstY)
    {
        src.CheckBlock(srcX, srcY, width, height);
        dst.CheckBlock(dstX, dstY, width, height);
        // Equal formats move raw bytes, so offsets are scaled by bytes per pixel; the converting
        // loop below uses plain pixel indices.
        if (src.Format == dst.Format)
        {
            int bpp = BytesPerPixel(src.Format);
            for (int row = 0; row < height; row++)
            {
                Buffer.BlockCopy(
                    src.Data, ((srcY + row) * src.Width + srcX) * bpp,
                    dst.Data, ((dstY + row) * dst.Width + dstX) * bpp,
                    width * bpp);
            }

            return;
        }

        for (int row = 0; row < height; row++)
        {
            int s = (srcY + row) * src.Width + srcX;
            int d = (dstY + row) * dst.Width + dstX;
            for (int col = 0; col < width; col++)
            {
                dst.Write(d + col, src.Read(s + col));
            }
        }
    }

    /// <summary>Samples at normalised coordinates with the given filter and wrap, 0 to 1 across the texture.</summary>
    public Color Sample(float u, float v, FilterMode filter, TextureWrapMode wrap)
    {
        if (filter == FilterMode.Point)
        {
            // Floor is needed because a cast alone rounds toward zero and would put -0.25 in texel
            // 0, not -1. With Width 4, u = 1 gives 4, which Repeat turns into 0 and clamping into
            // 3.
            int px = WrapIndex((int)MathF.Floor(u * Width), Width, wrap);
            int py = WrapIndex((int)MathF.Floor(v * Height), Height, wrap);
            return Read(py * Width + px);
        }

        // Texel centres lie at half steps, hence the 0.5 shift: with Width 4, u = 0.5 gives fx =
        // 1.5, so texels 1 and 2 count half each.
        float fx = u * Width - 0.5f;
        float fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        int xa = WrapIndex(x0, Width, wrap);
        // Each neighbour is wrapped by itself so the blend crosses the seam: with Width 4, x0 = 3
        // pairs with texel 0 in Repeat.
        int xb = WrapIndex(x0 + 1, Width, wrap);
        int ya = WrapIndex(y0, Height, wrap);
        int yb = WrapIndex(y0 + 1, Height, wrap);
        Color c00 = Read(ya * Width + xa);
        Color c10 = Read(ya * Width + xb);
        Color c01 = Read(yb * Width + xa);
        Color c11 = Read(yb * Width + xb);
        return Mix(Mix(c00, c10, tx), Mix(c01, c11, tx), ty);
    }

    /// <summary>
    /// Blends alpha like the colour channels, without weighting colour by it.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static int WrapIndex(int i, int size, TextureWrapMode wrap)
    {
        switch (wrap)
        {
            case TextureWrapMode.Repeat:
                // In C# the remainder keeps the sign of i: -1 % 4 is -1, and adding size gives 3.
                i %= size;
                return i < 0 ? i + size : i;
            case TextureWrapMode.Mirror:
            {
                int period = size * 2;
                i %= period;
                if (i < 0)
                {
                    i += period;
                }

                // The second half of the period runs backwards, so edge texels repeat once: with
                // size 4, both 3 and 4 give 3, 5 gives 2, and -1 becomes 7, then 0.
                return i < size ? i : period - 1 - i;
            }

            default:
                return Math.Clamp(i, 0, size - 1);
        }
    }
}
