namespace Meadow.Engine.Media;

/// <summary>Pictures computed from the frame index: the test clip format. Deterministic on every machine.</summary>
public sealed class TestClipDecoder(int width, int height, long frameCount, int seed) : IVideoDecoder
{
    public bool ReadFrame(long frameIndex, Span<byte> rgba)
    {
        if (frameIndex < 0 || frameIndex >= frameCount)
        {
            return false;
        }

        Render(rgba, width, height, frameIndex, seed);
        return true;
    }

    /// <summary>Picture <paramref name="frameIndex"/>: background (seed * 40, 80, 160) and a white one-pixel bar at column index mod width; the red of pixel (0, 0) carries the index mod 256.</summary>
    public static void Render(Span<byte> rgba, int width, int height, long frameIndex, int seed)
    {
        int bar = (int)(frameIndex % width);
        byte background = (byte)(seed * 40 % 256);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 4;
                bool isBar = x == bar;
                rgba[i] = isBar ? (byte)255 : background;
                rgba[i + 1] = isBar ? (byte)255 : (byte)80;
                rgba[i + 2] = isBar ? (byte)255 : (byte)160;
                rgba[i + 3] = 255;
            }
        }

        rgba[0] = (byte)(frameIndex % 256);
    }

    public void Dispose()
    {
    }
}
