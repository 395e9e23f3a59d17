/*
 * Checks that TextureUpload.ToRgba turns the raw data of each listed format into tightly packed
 * RGBA bytes, with the rows in the order GetPixels32 gives them.
 */
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Desktop.Tests;

public sealed class TextureUploadTest
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 13, 5)]
    [InlineData(TextureFormat.BGRA32, 13, 5)]
    [InlineData(TextureFormat.ARGB32, 13, 5)]
    [InlineData(TextureFormat.RGB24, 13, 5)]
    [InlineData(TextureFormat.R8, 13, 5)]
    [InlineData(TextureFormat.BGRA32, 1, 1)]
    [InlineData(TextureFormat.ARGB32, 40, 3)]
    public void Every_format_becomes_rgba_row_for_row(TextureFormat format, int width, int height)
    {
        var texture = new Texture2D(width, height, format);
        var colors = new Color32[width * height];
        for (int i = 0; i < colors.Length; i++)
        {
            // Each channel gets its own pattern, so swapped channels show up: pixel 1 is (7, 14,
            // 31, 254).
            colors[i] = new Color32((byte)(i * 7), (byte)(i * 13 + 1), (byte)(i * 29 + 2), (byte)(255 - i));
        }

        texture.SetPixels32(colors);
        // Read back because formats such as RGB24 and R8 don't store every channel; the expected
        // values are what the texture kept.
        Color32[] stored = texture.GetPixels32();
        var rgba = new byte[width * height * 4];

        TextureUpload.ToRgba(texture.GetRawData(), width, height, format, rgba);

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 c = stored[(y * width) + x];
                // Four bytes a pixel: in a 13-wide image, pixel (2, 1) starts at byte 60.
                int o = ((y * width) + x) * 4;
                Assert.Equal((c.R, c.G, c.B, c.A), (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]));
            }
        }
    }
}
