using Meadow.Engine.Graphics;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>Reads the frame being drawn and writes it as a PNG (atomically). Main thread, before the buffers swap.</summary>
internal static unsafe class Screenshot
{
    /// <summary>The current back buffer as an engine texture (rows bottom-up, as every engine texture).</summary>
    public static Meadow.Engine.Graphics.Texture2D Capture()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width;
            int h = image.Height;
            var texture = new Meadow.Engine.Graphics.Texture2D(w, h, TextureFormat.RGBA32);
            Span<byte> dst = texture.GetRawData();
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            for (int y = 0; y < h; y++)
            {
                src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(dst.Slice(y * w * 4, w * 4));
            }

            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static void WritePng(string path)
    {
        Meadow.Engine.Graphics.Texture2D shot = Capture();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            AtomicFile.WriteAllBytes(path, shot.EncodeToPNG());
        }
        finally
        {
            EngineObject.DestroyImmediate(shot);
        }
    }
}
