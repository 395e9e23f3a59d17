/*
 * Draws a synthetic eye as grey pixels and checks that IrisLocator finds the dark disc in it.
 * Locate gets the image and six eye outline points and fills five points: the centre, then right,
 * up, left and down at the radius. A further test covers the grey conversion of colour frames.
 */
using System.Numerics;
using Meadow.Platform.Perception;
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Tests.Perception.Inference;

public class IrisLocatorTests
{
    /// <summary>A light almond eye 40 px wide with a dark iris of radius 8 centred <paramref name="irisX"/> px from its middle.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-7f)]
    [InlineData(6f)]
    public void The_centre_is_the_dark_disc_and_the_radius_follows_the_eye_width(float irisX)
    {
        const int size = 100;
        var centre = new Vector2(50 + irisX, 50);
        byte[] pixels = new byte[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The eye is an ellipse with half axes of 20 and 9 pixels. The disc is tested
                // first and so paints over it; at irisX -7 it spans x 35 to 51.
                float ex = (x - 50) / 20f, ey = (y - 50) / 9f;
                bool inEye = (ex * ex) + (ey * ey) <= 1;
                pixels[(y * size) + x] = Vector2.Distance(new Vector2(x, y), centre) <= 8 ? (byte)40 : inEye ? (byte)220 : (byte)150;
            }
        }

        Vector2[] eye = [new(30, 50), new(40, 42), new(60, 42), new(70, 50), new(60, 58), new(40, 58)];
        Span<Vector2> iris = stackalloc Vector2[5];
        IrisLocator.Locate(new GrayImage(size, size, pixels), eye, iris);

        Assert.True(Vector2.Distance(centre, iris[0]) < 1.5f, $"centre {iris[0]}, iris drawn at {centre}");
        // The corners are 40 pixels apart and the expected radius is 8, a fifth of that.
        Assert.Equal(iris[0] + new Vector2(8, 0), iris[1], (a, b) => Vector2.Distance(a, b) < 1e-3f);
        Assert.Equal(iris[0] - new Vector2(0, 8), iris[2], (a, b) => Vector2.Distance(a, b) < 1e-3f);
        Assert.Equal(iris[0] - new Vector2(8, 0), iris[3], (a, b) => Vector2.Distance(a, b) < 1e-3f);
        Assert.Equal(iris[0] + new Vector2(0, 8), iris[4], (a, b) => Vector2.Distance(a, b) < 1e-3f);
    }

    [Fact]
    public void A_collapsed_eye_gives_its_middle_and_no_radius()
    {
        // Six equal points give an eye of zero width, so all five results fall on that one point.
        Vector2[] eye = [.. Enumerable.Repeat(new Vector2(5, 5), 6)];
        Span<Vector2> iris = stackalloc Vector2[5];
        IrisLocator.Locate(new GrayImage(10, 10, new byte[100]), eye, iris);
        foreach (Vector2 p in iris)
        {
            Assert.Equal(new Vector2(5, 5), p);
        }
    }

    /// <summary>
    /// Full red gives 0.299 * 255, or 76, full green 150 and full blue 29, while equal channels
    /// keep their value. The alpha bytes 0 and 9 leave the result unchanged.
    /// </summary>
    [Theory]
    [InlineData(ImageFormat.Srgb, new byte[] { 255, 0, 0, 10, 10, 10 }, new byte[] { 76, 10 })]
    [InlineData(ImageFormat.Srgba, new byte[] { 0, 255, 0, 0, 0, 0, 255, 9 }, new byte[] { 150, 29 })]
    [InlineData(ImageFormat.Gray8, new byte[] { 3, 200 }, new byte[] { 3, 200 })]
    public void Grey_images_take_the_luma_of_a_frame(ImageFormat format, byte[] data, byte[] expected)
    {
        GrayImage gray = GrayImage.From(new ImageFrame(format, 2, 1, data));
        Assert.Equal(expected, gray.Pixels);
    }
}
