using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Copies between textures as CPU operations: exact copies (<see cref="CopyTexture(Texture, Texture)"/>),
/// resampling format conversions (<see cref="ConvertTexture"/>) and blits into render textures with a uv scale
/// and offset. Every write bumps the destination's version so the GPU copy follows. Any thread, one writer
/// per destination.
/// </summary>
public static class TextureCopy
{
    /// <summary>Copies every pixel; source and destination must have the same size and format.</summary>
    public static void CopyTexture(Texture source, Texture destination)
    {
        (PixelBuffer src, PixelBuffer dst) = Buffers(source, destination);
        if (src.Width != dst.Width || src.Height != dst.Height)
        {
            throw new ArgumentException(
                $"CopyTexture needs equal sizes: {src.Width}x{src.Height} into {dst.Width}x{dst.Height}; use ConvertTexture or Blit to resample.",
                nameof(destination));
        }

        CopyTexture(source, 0, 0, src.Width, src.Height, destination, 0, 0);
    }

    /// <summary>Copies a block; both blocks must lie inside their textures and the formats must match.</summary>
    public static void CopyTexture(Texture source, int srcX, int srcY, int width, int height, Texture destination, int dstX, int dstY)
    {
        (PixelBuffer src, PixelBuffer dst) = Buffers(source, destination);
        if (src.Format != dst.Format)
        {
            throw new ArgumentException(
                $"CopyTexture needs equal formats: {src.Format} into {dst.Format}; use ConvertTexture to convert.", nameof(destination));
        }

        PixelBuffer.CopyBlock(src, srcX, srcY, width, height, dst, dstX, dstY);
        destination.BumpVersion();
    }

    /// <summary>Fills <paramref name="destination"/> with <paramref name="source"/> resampled to its size and converted to its format.</summary>
    public static bool ConvertTexture(Texture source, Texture destination)
    {
        (PixelBuffer src, PixelBuffer dst) = Buffers(source, destination);
        if (src.Width == dst.Width && src.Height == dst.Height)
        {
            PixelBuffer.CopyBlock(src, 0, 0, src.Width, src.Height, dst, 0, 0);
        }
        else
        {
            Resample(src, dst, Vector2.One, Vector2.Zero, FilterMode.Bilinear, TextureWrapMode.Clamp, Color.White);
        }

        destination.BumpVersion();
        return true;
    }

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the screen, which headless players lack).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, Vector2.One, Vector2.Zero);

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/>: destination uv u samples the source at
    /// u * <paramref name="scale"/> + <paramref name="offset"/>, with the source's filter and wrap modes.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Vector2 scale, Vector2 offset) =>
        Blit(source, destination, scale, offset, null);

    /// <summary>As the plain blit; on the CPU a material contributes its colour as a tint and its uv scale and offset.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material) =>
        Blit(source, destination, material?.MainTextureScale ?? Vector2.One, material?.MainTextureOffset ?? Vector2.Zero, material);

    private static void Blit(Texture source, RenderTexture? destination, Vector2 scale, Vector2 offset, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (destination is null)
        {
            return;
        }

        (PixelBuffer src, PixelBuffer dst) = Buffers(source, destination);
        Resample(src, dst, scale, offset, source.FilterMode, source.WrapMode, material?.Color ?? Color.White);
        destination.BumpVersion();
    }

    private static void Resample(PixelBuffer src, PixelBuffer dst, Vector2 scale, Vector2 offset, FilterMode filter, TextureWrapMode wrap, Color tint)
    {
        bool tinted = tint != Color.White;
        for (int y = 0; y < dst.Height; y++)
        {
            float v = (y + 0.5f) / dst.Height * scale.Y + offset.Y;
            for (int x = 0; x < dst.Width; x++)
            {
                float u = (x + 0.5f) / dst.Width * scale.X + offset.X;
                Color c = src.Sample(u, v, filter, wrap);
                dst.Write(y * dst.Width + x, tinted ? c * tint : c);
            }
        }
    }

    private static (PixelBuffer Source, PixelBuffer Destination) Buffers(Texture source, Texture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        PixelBuffer src = source.CpuPixels ?? throw new NotSupportedException($"{Describe(source)} has no CPU pixels to read.");
        PixelBuffer dst = destination.CpuPixels ?? throw new NotSupportedException($"{Describe(destination)} has no CPU pixels to write.");
        return (src, dst);
    }

    private static string Describe(Texture t) => t.IsAlive ? $"{t.GetType().Name} '{t.Name}'" : $"Destroyed {t.GetType().Name} '{t.Name}'";
}
