using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Meadow.Engine.Graphics;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Turns engine pixels of a format other than RGBA32 into the RGBA bytes the GPU copy is uploaded from (RGBA32
/// pixels are uploaded as they are): one pass, a row at a time, rows kept in the engine's bottom-first order.
/// </summary>
internal static class TextureUpload
{
    /// <summary>Writes <paramref name="data"/> (<paramref name="w"/> x <paramref name="h"/> pixels of <paramref name="format"/>) into <paramref name="rgba"/> as RGBA.</summary>
    public static void ToRgba(ReadOnlySpan<byte> data, int w, int h, TextureFormat format, Span<byte> rgba)
    {
        int srcStride = w * PixelBuffer.BytesPerPixel(format);
        int dstStride = w * 4;
        for (int y = 0; y < h; y++)
        {
            ReadOnlySpan<byte> src = data.Slice(y * srcStride, srcStride);
            Span<byte> dst = rgba.Slice(y * dstStride, dstStride);
            switch (format)
            {
                case TextureFormat.RGBA32:
                    src.CopyTo(dst);
                    break;
                case TextureFormat.BGRA32 when BitConverter.IsLittleEndian:
                    SwapRedBlue(MemoryMarshal.Cast<byte, uint>(src), MemoryMarshal.Cast<byte, uint>(dst));
                    break;
                case TextureFormat.ARGB32 when BitConverter.IsLittleEndian:
                    AlphaLast(MemoryMarshal.Cast<byte, uint>(src), MemoryMarshal.Cast<byte, uint>(dst));
                    break;
                case TextureFormat.RGB24:
                    for (int x = 0, s = 0, d = 0; x < w; x++, s += 3, d += 4)
                    {
                        dst[d] = src[s];
                        dst[d + 1] = src[s + 1];
                        dst[d + 2] = src[s + 2];
                        dst[d + 3] = 255;
                    }

                    break;
                default:
                    for (int x = 0; x < w; x++)
                    {
                        PixelBuffer.Write(dst, x, TextureFormat.RGBA32, PixelBuffer.Read(src, x, format));
                    }

                    break;
            }
        }
    }

    // Bytes B, G, R, A to R, G, B, A: little-endian words with bytes 0 and 2 swapped.
    private static void SwapRedBlue(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<uint> keep = Vector256.Create(0xFF00FF00u);
            Vector256<uint> low = Vector256.Create(0xFFu);
            for (; i <= src.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                Vector256<uint> v = Vector256.Create(src.Slice(i, Vector256<uint>.Count));
                ((v & keep) | ((v >> 16) & low) | ((v & low) << 16)).CopyTo(dst[i..]);
            }
        }

        for (; i < src.Length; i++)
        {
            uint v = src[i];
            dst[i] = (v & 0xFF00FF00u) | ((v >> 16) & 0xFFu) | ((v & 0xFFu) << 16);
        }
    }

    // Bytes A, R, G, B to R, G, B, A: each little-endian word rotated right by one byte.
    private static void AlphaLast(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i <= src.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                Vector256<uint> v = Vector256.Create(src.Slice(i, Vector256<uint>.Count));
                ((v >> 8) | (v << 24)).CopyTo(dst[i..]);
            }
        }

        for (; i < src.Length; i++)
        {
            uint v = src[i];
            dst[i] = (v >> 8) | (v << 24);
        }
    }
}
