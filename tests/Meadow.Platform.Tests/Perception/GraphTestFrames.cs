/*
 * Draws a test picture by filling the square's bytes with 255 and then making the whole frame
 * opaque; the square must fit inside the frame.
 */
using Meadow.Platform.Perception;

namespace Meadow.Platform.Tests.Perception;

/// <summary>Synthetic pictures: a black RGBA frame with one white square.</summary>
internal static class GraphTestFrames
{
    public static ImageFrame Square(int width, int height, int left, int top, int size)
    {
        var frame = new ImageFrame(ImageFormat.Srgba, width, height);
        Span<byte> pixels = frame.MutablePixelData;
        for (int y = top; y < top + size; y++)
        {
            for (int x = left; x < left + size; x++)
            {
                pixels.Slice((y * frame.WidthStep) + (x * 4), 4).Fill(255);
            }
        }

        // Steps through the buffer without regard to rows, so alpha stays at offset 3 as long as
        // WidthStep is a multiple of 4.
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        return frame;
    }
}
