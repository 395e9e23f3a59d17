/*
 * Recomputes the test camera's picture pixel by pixel and compares it with the RGBA bytes from
 * RenderPattern, at several sizes and times.
 */
using Meadow.Engine.Media;

namespace Meadow.Engine.Tests.Media;

public sealed class TestCameraPatternTest
{
    [Theory]
    [InlineData(1, 1, 0.0)]
    [InlineData(37, 11, 0.7)]
    [InlineData(64, 48, 1.25)]
    [InlineData(1280, 720, 3.9)]
    public void The_pattern_is_a_red_green_ramp_on_blue_64_with_a_white_square_crossing(int width, int height, double time)
    {
        var rgba = new byte[width * height * 4];
        TestCameraBackend.RenderPattern(rgba, width, height, time);

        // At 64x48 and 1.25 s the square is 12 wide, left is 0.625 * 52 cut to 32, and bottom is
        // 18. The Max calls keep a 1x1 picture from having an empty square, and the ramps below
        // from dividing by zero.
        int square = Math.Max(1, Math.Min(width, height) / 4);
        int left = (int)(time / 2.0 % 1.0 * Math.Max(1, width - square));
        int bottom = (height - square) / 2;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool inSquare = x >= left && x < left + square && y >= bottom && y < bottom + square;
                byte[] expected = inSquare
                    ? [255, 255, 255, 255]
                    : [(byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), 64, 255];
                int i = ((y * width) + x) * 4;
                if (!rgba.AsSpan(i, 4).SequenceEqual(expected))
                {
                    Assert.Fail($"Pixel ({x}, {y}) is {string.Join(",", rgba[i..(i + 4)])}, expected {string.Join(",", expected)}.");
                }
            }
        }
    }
}
