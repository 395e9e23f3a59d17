using System.Runtime.InteropServices;
using Meadow.Engine.Mathematics;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Meadow.Engine.Graphics;

/// <summary>
/// A 2D texture whose pixels live on the CPU. Rows are stored bottom row first: pixel (0, 0) is the bottom-left
/// corner, and a block (x, y, w, h) is returned row by row from its bottom row. Decoded images (top row first
/// in the file) are flipped on load and flipped back on encode. Pixel changes reach the GPU copy on
/// <see cref="Apply"/>. Any thread may call these methods, one thread at a time per texture.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest image <see cref="LoadImage"/> accepts: 16384 x 16384 pixels.</summary>
    public const long MaxImagePixels = 16384L * 16384L;

    private static readonly Lock s_builtinLock = new();
    private static Texture2D? s_white;
    private static Texture2D? s_black;
    private readonly PixelBuffer _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false, bool linear = false)
    {
        _pixels = new PixelBuffer(width, height, format);
        MipChain = mipChain;
        IsLinear = linear;
        Name = string.Empty;
    }

    /// <summary>A shared 4 x 4 opaque white texture (made again if someone destroys it). Do not write to it.</summary>
    public static Texture2D WhiteTexture => Builtin(ref s_white, "White", new Color32(255, 255, 255, 255));

    /// <summary>A shared 4 x 4 opaque black texture (made again if someone destroys it). Do not write to it.</summary>
    public static Texture2D BlackTexture => Builtin(ref s_black, "Black", new Color32(0, 0, 0, 255));

    public override int Width => _pixels.Width;

    public override int Height => _pixels.Height;

    public TextureFormat Format => _pixels.Format;

    /// <summary>Whether the GPU copy should carry mipmaps.</summary>
    public bool MipChain { get; }

    /// <summary>True for linear data; false for sRGB colour.</summary>
    public bool IsLinear { get; }

    /// <summary>False after <see cref="Apply(bool, bool)"/> with makeNoLongerReadable; pixel reads then throw.</summary>
    public bool IsReadable { get; private set; } = true;

    internal PixelBuffer Pixels => _pixels;

    internal override PixelBuffer? CpuPixels => IsAlive ? _pixels : null;

    /// <summary>The live pixel bytes (bottom row first, tightly packed); writes show after <see cref="Apply"/>.</summary>
    public Span<byte> GetRawData()
    {
        CheckReadable();
        return _pixels.Data;
    }

    /// <summary>
    /// The live pixel bytes as the array segment that holds them, for wrapping without a copy. The segment stays
    /// the texture's storage until the texture is resized or reloaded.
    /// </summary>
    public ArraySegment<byte> GetRawDataSegment()
    {
        CheckReadable();
        return new ArraySegment<byte>(_pixels.Data);
    }

    /// <summary>The live pixel bytes viewed as <typeparamref name="T"/> (for example <see cref="Color32"/> on RGBA32).</summary>
    public Span<T> GetRawData<T>()
        where T : struct => MemoryMarshal.Cast<byte, T>(GetRawData());

    /// <summary>Replaces all pixel bytes; <paramref name="data"/> must be exactly the size of the raw data.</summary>
    public void LoadRawData(ReadOnlySpan<byte> data)
    {
        CheckReadable();
        if (data.Length != _pixels.Data.Length)
        {
            throw new ArgumentException(
                $"Raw data of {Width}x{Height} {Format} is {_pixels.Data.Length} bytes, got {data.Length}.", nameof(data));
        }

        data.CopyTo(_pixels.Data);
    }

    public Color GetPixel(int x, int y)
    {
        CheckReadable();
        _pixels.CheckBlock(x, y, 1, 1);
        return _pixels.Read(y * Width + x);
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckReadable();
        _pixels.CheckBlock(x, y, 1, 1);
        _pixels.Write(y * Width + x, color);
    }

    /// <summary>Bilinear sample at normalised coordinates (0, 0) bottom-left to (1, 1) top-right, honouring <see cref="Texture.WrapMode"/>.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        CheckReadable();
        return _pixels.Sample(u, v, FilterMode.Bilinear, WrapMode);
    }

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        Color32[] block = GetPixels32(x, y, blockWidth, blockHeight);
        var result = new Color[block.Length];
        for (int i = 0; i < block.Length; i++)
        {
            result[i] = block[i];
        }

        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors) => SetPixels(0, 0, Width, Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        CheckReadable();
        _pixels.CheckBlock(x, y, blockWidth, blockHeight);
        PixelBuffer.CheckLength(colors.Length, blockWidth, blockHeight);
        for (int row = 0; row < blockHeight; row++)
        {
            int dst = (y + row) * Width + x;
            int src = row * blockWidth;
            for (int col = 0; col < blockWidth; col++)
            {
                _pixels.Write(dst + col, colors[src + col]);
            }
        }
    }

    public Color32[] GetPixels32() => GetPixels32(0, 0, Width, Height);

    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        CheckReadable();
        return _pixels.GetBlock32(x, y, blockWidth, blockHeight);
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors) => SetPixels32(0, 0, Width, Height, colors);

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color32> colors)
    {
        CheckReadable();
        _pixels.SetBlock32(x, y, blockWidth, blockHeight, colors);
    }

    /// <summary>
    /// Copies the block <paramref name="source"/> (pixels, origin bottom-left) of the active render texture to
    /// (<paramref name="destX"/>, <paramref name="destY"/>) of this texture, converting formats. Call
    /// <see cref="Apply"/> afterwards to update the GPU copy.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        _ = recalculateMipMaps;
        CheckReadable();
        RenderTexture active = RenderTexture.Active
            ?? throw new InvalidOperationException("ReadPixels needs an active render texture; there is no screen to read from here.");
        PixelBuffer src = active.CpuPixels ?? throw new InvalidOperationException("The active render texture was destroyed.");
        int x = (int)MathF.Round(source.X);
        int y = (int)MathF.Round(source.Y);
        int w = (int)MathF.Round(source.Width);
        int h = (int)MathF.Round(source.Height);
        PixelBuffer.CopyBlock(src, x, y, w, h, _pixels, destX, destY);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color32 color)
    {
        CheckReadable();
        int count = Width * Height;
        for (int i = 0; i < count; i++)
        {
            _pixels.Write(i, color);
        }
    }

    /// <summary>Hands the CPU pixels to the GPU copy (bumps <see cref="Texture.Version"/>).</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        CheckReadable();
        BumpVersion();
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>New size and format with cleared (transparent black) pixels; the GPU copy follows on the next apply.</summary>
    public bool Reinitialize(int width, int height, TextureFormat format)
    {
        CheckReadable();
        _pixels.Reset(width, height, format);
        return true;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, Format);

    /// <summary>Same as <see cref="Reinitialize(int, int, TextureFormat)"/>: the pixels are not resampled.</summary>
    public bool Resize(int width, int height, TextureFormat format) => Reinitialize(width, height, format);

    public bool Resize(int width, int height) => Reinitialize(width, height, Format);

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture, which takes the image's size; the texture keeps its format
    /// (pixels are converted). On bad bytes it returns false, logs why, and leaves the texture unchanged.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data, bool markNonReadable = false)
    {
        if (TryLoadImage(data, out string? error, markNonReadable))
        {
            return true;
        }

        (Player.CurrentOrNull?.Logger ?? Logger.Global).Error($"Texture '{Name}': {error}");
        return false;
    }

    /// <summary>As <see cref="LoadImage"/>, but hands the reason back instead of logging it.</summary>
    public bool TryLoadImage(ReadOnlySpan<byte> data, out string? error, bool markNonReadable = false)
    {
        CheckReadable();
        ImageResult image;
        try
        {
            image = Decode(data);
        }
        catch (ImageDecodeException e)
        {
            error = e.Message;
            return false;
        }

        byte[] converted = FlipAndConvert(image.Data, image.Width, image.Height, Format);
        _pixels.Adopt(image.Width, image.Height, Format, converted);
        BumpVersion();
        IsReadable = !markNonReadable;
        error = null;
        return true;
    }

    /// <summary>Decodes image bytes into a new RGBA32 texture; throws <see cref="ImageDecodeException"/> on bad bytes.</summary>
    public static Texture2D FromImage(ReadOnlySpan<byte> data, TextureFormat format = TextureFormat.RGBA32, string name = "")
    {
        ImageResult image = Decode(data);
        var texture = new Texture2D(image.Width, image.Height, format) { Name = name };
        texture._pixels.Adopt(image.Width, image.Height, format, FlipAndConvert(image.Data, image.Width, image.Height, format));
        texture.BumpVersion();
        return texture;
    }

    /// <summary>Encodes the pixels as PNG (top row first in the file). R8 becomes grey, RGB24 stays without alpha.</summary>
    public byte[] EncodeToPNG()
    {
        CheckReadable();
        (byte[] top, WriteComponents components) = ToTopDown();
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(top, Width, Height, components, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes the pixels as JPEG at <paramref name="quality"/> (1-100); alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75)
    {
        CheckReadable();
        (byte[] top, WriteComponents components) = ToTopDown();
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(top, Width, Height, components, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    private static ImageResult Decode(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            throw new ImageDecodeException("Image data is empty.");
        }

        byte[] bytes = data.ToArray();
        ImageResult? image;
        try
        {
            // Refuse absurd sizes from the header before the decoder allocates for them.
            using (var header = new MemoryStream(bytes, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is { } i && (i.Width <= 0 || i.Height <= 0 || (long)i.Width * i.Height > MaxImagePixels))
                {
                    throw new ImageDecodeException($"Image data of {data.Length} bytes declares an unusable size of {i.Width}x{i.Height}.");
                }
            }

            image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (ImageDecodeException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ImageDecodeException($"Image data of {data.Length} bytes could not be decoded: {e.Message}", e);
        }

        if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            throw new ImageDecodeException($"Image data of {data.Length} bytes could not be decoded.");
        }

        return image;
    }

    private static byte[] FlipAndConvert(byte[] rgbaTopDown, int width, int height, TextureFormat format)
    {
        int bpp = PixelBuffer.BytesPerPixel(format);
        var result = new byte[width * height * bpp];
        for (int row = 0; row < height; row++)
        {
            int srcRow = (height - 1 - row) * width;
            int dstRow = row * width;
            if (format == TextureFormat.RGBA32)
            {
                Buffer.BlockCopy(rgbaTopDown, srcRow * 4, result, dstRow * 4, width * 4);
                continue;
            }

            for (int col = 0; col < width; col++)
            {
                Color32 c = PixelBuffer.Read(rgbaTopDown, srcRow + col, TextureFormat.RGBA32);
                PixelBuffer.Write(result, dstRow + col, format, c);
            }
        }

        return result;
    }

    private (byte[] Data, WriteComponents Components) ToTopDown()
    {
        (TextureFormat outFormat, WriteComponents components) = Format switch
        {
            TextureFormat.RGB24 => (TextureFormat.RGB24, WriteComponents.RedGreenBlue),
            TextureFormat.R8 => (TextureFormat.R8, WriteComponents.Grey),
            _ => (TextureFormat.RGBA32, WriteComponents.RedGreenBlueAlpha),
        };
        int bpp = PixelBuffer.BytesPerPixel(outFormat);
        var result = new byte[Width * Height * bpp];
        for (int row = 0; row < Height; row++)
        {
            int srcRow = row * Width;
            int dstRow = (Height - 1 - row) * Width;
            if (outFormat == Format)
            {
                Buffer.BlockCopy(_pixels.Data, srcRow * bpp, result, dstRow * bpp, Width * bpp);
                continue;
            }

            for (int col = 0; col < Width; col++)
            {
                PixelBuffer.Write(result, dstRow + col, outFormat, _pixels.Read(srcRow + col));
            }
        }

        return (result, components);
    }

    private static Texture2D Builtin(ref Texture2D? slot, string name, Color32 color)
    {
        lock (s_builtinLock)
        {
            if (slot is not { IsAlive: true })
            {
                var texture = new Texture2D(4, 4) { Name = name };
                texture.Fill(color);
                texture.Apply();
                slot = texture;
            }

            return slot;
        }
    }

    private void CheckReadable()
    {
        if (!IsAlive)
        {
            throw new ObjectDisposedException(Name.Length > 0 ? Name : nameof(Texture2D), "The texture was destroyed.");
        }

        if (!IsReadable)
        {
            throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels were handed to the GPU only.");
        }
    }
}
