/*
 * Checks how textures store, convert, encode, decode and copy pixels. Stored rows run from the
 * bottom up while image files run from the top down, so several cases pin the exact row a pixel
 * ends in. Colours are written and read back as Color32 whatever the storage format, and raw bytes
 * are inspected where the layout itself matters. Render target cases go through the shared
 * RenderTexture.Active and the pool of temporary targets, and put both back when done.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using StbImageWriteSharp;

namespace Meadow.Engine.Tests.Graphics;

public sealed class TextureTest
{
    /// <summary>
    /// Gives neighbouring pixels different values, so a swapped axis, channel or row shows up in a
    /// comparison. Red follows x, green follows y, and alpha falls from 255 as x grows; pixel (2,1)
    /// is (80, 60, 3, 253).
    /// </summary>
    private static Texture2D Checker(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = new Texture2D(width, height, format);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[y * width + x] = new Color32((byte)(x * 40), (byte)(y * 60), (byte)(x + y), (byte)(255 - x));
            }
        }

        texture.SetPixels32(pixels);
        return texture;
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_and_the_file_top_row_is_the_last_stored_row()
    {
        Texture2D source = Checker(5, 3);
        byte[] png = source.EncodeToPNG();

        Texture2D loaded = Texture2D.FromImage(png);
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());

        // JPEG is lossy: a flat colour comes back close, at the same size.
        var flat = new Texture2D(16, 8, TextureFormat.RGB24);
        flat.Fill(new Color32(200, 40, 90, 255));
        Texture2D jpeg = Texture2D.FromImage(flat.EncodeToJPG(95));
        Assert.Equal((16, 8), (jpeg.Width, jpeg.Height));
        // Reads one pixel from the middle and allows 10 steps either way per channel for the
        // compression loss.
        Color32 c = jpeg.GetPixels32(8, 4, 1, 1)[0];
        Assert.InRange(c.R, 190, 210);
        Assert.InRange(c.G, 30, 50);
        Assert.InRange(c.B, 80, 100);

        // A PNG written top row first with red at its top-left corner.
        var topDown = new byte[4 * 2 * 4];
        topDown[0] = 255;
        topDown[3] = 255;
        // The loop starts at byte 4, after the red pixel, and makes the other seven pixels opaque
        // blue.
        for (int i = 4; i < topDown.Length; i += 4)
        {
            topDown[i + 2] = 255;
            topDown[i + 3] = 255;
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, 4, 2, ColorComponents.RedGreenBlueAlpha, stream);
        var texture = new Texture2D(1, 1);
        // Loading replaces the 1 x 1 size with that of the image.
        Assert.True(texture.LoadImage(stream.ToArray()));
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Row 1 is the upper of the two stored rows, so the red file corner is found at (0,1) and
        // the blue pixel below it at (0,0).
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixels32(0, 1, 1, 1)[0]);
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixels32(0, 0, 1, 1)[0]);
    }

    /// <summary>
    /// Each case holds a format, the bytes it stores for the colour (10, 20, 30, 40), and the
    /// colour read back. Formats without alpha read back 255, and R8 also loses green and blue,
    /// which read as 0.
    /// </summary>
    public static TheoryData<TextureFormat, byte[], Color32> Formats => new()
    {
        { TextureFormat.RGBA32, [10, 20, 30, 40], new Color32(10, 20, 30, 40) },
        { TextureFormat.BGRA32, [30, 20, 10, 40], new Color32(10, 20, 30, 40) },
        { TextureFormat.ARGB32, [40, 10, 20, 30], new Color32(10, 20, 30, 40) },
        { TextureFormat.RGB24, [10, 20, 30], new Color32(10, 20, 30, 255) },
        { TextureFormat.R8, [10], new Color32(10, 0, 0, 255) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Set_and_get_convert_through_the_format(TextureFormat format, byte[] raw, Color32 readBack)
    {
        var texture = new Texture2D(2, 2, format);
        texture.SetPixels32(1, 1, 1, 1, [new Color32(10, 20, 30, 40)]);

        int bpp = raw.Length;
        // Pixel (1,1) of a 2 x 2 texture has index 1 * 2 + 1 = 3. For RGB24 that is byte 9, which
        // holds only if rows are packed without padding.
        Assert.Equal(raw, texture.GetRawData().Slice(3 * bpp, bpp).ToArray());
        Assert.Equal(readBack, texture.GetPixels32(1, 1, 1, 1)[0]);
        Assert.Equal((Color)readBack, texture.GetPixel(1, 1));

        // Dividing by 255 must convert back to the same byte, so the float path has to give the
        // same result as the Color32 path.
        texture.SetPixels(0, 0, 1, 1, [new Color(10 / 255f, 20 / 255f, 30 / 255f, 40 / 255f)]);
        Assert.Equal(readBack, (Color32)texture.GetPixels(0, 0, 1, 1)[0]);

        // PNG keeps what the format holds.
        Texture2D decoded = Texture2D.FromImage(texture.EncodeToPNG(), format);
        Assert.Equal(texture.GetPixels32(), decoded.GetPixels32());
    }

    [Fact]
    public void Blocks_run_row_by_row_from_their_bottom_row_and_the_raw_view_is_live()
    {
        Texture2D texture = Checker(4, 4);
        Color32[] block = texture.GetPixels32(1, 2, 2, 2);
        // The block starts at x 1, y 2 and is two pixels wide, so its first entry is pixel 9 of
        // the texture and its last, at (2,3), is pixel 14.
        Assert.Equal(texture.GetPixels32()[2 * 4 + 1], block[0]);
        Assert.Equal(texture.GetPixels32()[3 * 4 + 2], block[3]);
        // Starting at x 3 with width 2 would need column 4, one past the last; the request is
        // refused rather than clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixels32(3, 3, 2, 1));
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(0, 0, 2, 2, new Color32[3]));

        // Writing through the span changes the texture's own storage, with no Apply needed before
        // GetPixels32 sees it.
        texture.GetRawData<Color32>()[0] = new Color32(1, 2, 3, 4);
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixels32(0, 0, 1, 1)[0]);

        int version = texture.Version;
        texture.Apply();
        Assert.True(texture.Version > version);
    }

    /// <summary>
    /// Starts from a valid PNG so that most cases fail at a different stage of decoding. The bad
    /// header case keeps four of the eight signature bytes, and the huge case claims 65536 x 65536
    /// pixels, 16 GiB at four bytes each.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages
    {
        get
        {
            byte[] png = Checker(8, 8).EncodeToPNG();
            byte[] huge = [.. png];
            // IHDR width and height (big-endian, bytes 16-23) set to 65536 x 65536.
            huge[17] = 1;
            huge[18] = 0;
            huge[19] = 0;
            huge[21] = 1;
            huge[22] = 0;
            huge[23] = 0;
            return new()
            {
                { "empty", [] },
                { "garbage", [1, 2, 3, 4, 5, 6, 7, 8, 9] },
                { "truncated", png[..(png.Length / 2)] },
                { "bad header", [.. png[..4], 0, 0, 0, 0, .. png[8..]] },
                { "huge size", huge },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Corrupt_image_is_refused_with_a_clear_error_and_the_texture_is_unchanged(string what, byte[] data)
    {
        // The name only labels the case in the test results.
        _ = what;
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        Texture2D texture = Checker(3, 2);
        texture.Name = "avatar";
        Color32[] before = texture.GetPixels32();
        // Size, pixels and version are all compared after the failed load, so decoding has to
        // succeed before the texture is touched.
        int version = texture.Version;

        Assert.False(texture.LoadImage(data));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(before, texture.GetPixels32());
        Assert.Equal(version, texture.Version);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("avatar", StringComparison.Ordinal));
        // The three entry points report the same failure differently: LoadImage logs it and
        // returns false, TryLoadImage hands back the message, and FromImage throws.
        Assert.False(texture.TryLoadImage(data, out string? error));
        Assert.Matches("could not be decoded|empty|unusable size", error);
        Assert.Throws<ImageDecodeException>(() => Texture2D.FromImage(data));
    }

    [Fact]
    public void Blit_scales_and_offsets_and_read_pixels_copies_from_the_active_target()
    {
        var source = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        source.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)]);

        RenderTexture target = RenderTexture.GetTemporary(4, 4);
        int version = target.Version;
        // Source coordinates are target * scale + offset. The four target columns sample u from
        // 0.5625 to 0.9375 and the rows v from 0.0625 to 0.4375, all inside the green texel. Point
        // filtering keeps its neighbours from blending in.
        TextureCopy.Blit(source, target, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f));
        Assert.True(target.Version > version);

        RenderTexture.Active = target;
        var read = new Texture2D(4, 4, TextureFormat.RGB24);
        read.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        RenderTexture.Active = null;

        // Only the bottom-right source texel (green) is in the window the scale and offset select.
        Assert.All(read.GetPixels32(), c => Assert.Equal(new Color32(0, 255, 0, 255), c));
        // ReadPixels takes its source from RenderTexture.Active, so it throws once that is null.
        Assert.Throws<InvalidOperationException>(() => read.ReadPixels(new Rect(0, 0, 1, 1), 0, 0));

        RenderTexture.ReleaseTemporary(target);
        // A released target goes back to the pool, and a request of the same size gets the same
        // object. It is released again so the pool is not left short.
        Assert.Same(target, RenderTexture.GetTemporary(4, 4));
        RenderTexture.ReleaseTemporary(target);
    }

    [Fact]
    public void Copy_needs_equal_formats_and_convert_resamples()
    {
        Texture2D source = Checker(4, 4);
        var same = new Texture2D(4, 4);
        TextureCopy.CopyTexture(source, same);
        Assert.Equal(source.GetPixels32(), same.GetPixels32());
        Assert.Throws<ArgumentException>(() => TextureCopy.CopyTexture(source, new Texture2D(4, 4, TextureFormat.RGB24)));
        Assert.Throws<ArgumentException>(() => TextureCopy.CopyTexture(source, new Texture2D(2, 2)));

        var bgra = new Texture2D(4, 4, TextureFormat.BGRA32);
        Assert.True(TextureCopy.ConvertTexture(source, bgra));
        Assert.Equal(source.GetPixels32(), bgra.GetPixels32());

        var small = new Texture2D(2, 2);
        // A single flat colour makes the result independent of how the pixels are filtered when
        // shrinking.
        source.Fill(new Color32(9, 8, 7, 6));
        Assert.True(TextureCopy.ConvertTexture(source, small));
        Assert.All(small.GetPixels32(), c => Assert.Equal(new Color32(9, 8, 7, 6), c));
    }
}
