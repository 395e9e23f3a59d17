// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Host.Perception;
using Meadow.Host.Tests.Fsm.Demos;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>The selfie solution on a still photo in a real window (under xvfb-run in CI), in the asynchronous mode.</summary>
[Collection(WindowCollection.Name)]
public sealed class SelfieWindowTests
{
    private const int Size = PhotoWindow.Size;

    [DemoWindowFact]
    public void The_mask_tints_the_person_on_screen_and_leaves_the_background()
    {
        using var window = new PhotoWindow("Meadow selfie", "astronaut.png");
        MaskAnnotationController layer = window.Layer<MaskAnnotationController>();
        SelfieSegmentationSolution solution = SolutionTests.AddSolution<SelfieSegmentationSolution, SelfieSegmentationGraph>(RunningMode.Async);
        solution.screen = window.AddScreen();
        solution.segmentationMaskAnnotationController = layer;
        SolutionTests.Activate(solution);
        window.Host.StepUntil(() => layer.shown is { } m && m.FloatData.ToArray().Any(v => v > 0.5f), "a person mask", SolutionTests.ModelWait);
        window.Host.Step(3);

        Texture2D image = window.Screenshot();
        ImageFrame photo = TestAssets.Photo("astronaut.png");

        // The tint is blue at about 60 % cover: red drops to well under two thirds on the person, not elsewhere.
        foreach ((float x, float y) in SolutionTests.AstronautBody)
        {
            (float shown, float own) = Red(image, photo, x, y);
            Assert.True(shown < own * 0.65f, $"the person at ({x}, {y}) is not tinted: red {shown:0.00} on screen, {own:0.00} in the photo");
        }

        foreach ((float x, float y) in SolutionTests.AstronautBackground)
        {
            (float shown, float own) = Red(image, photo, x, y);
            Assert.True(MathF.Abs(shown - own) < 0.1f, $"the background at ({x}, {y}) is tinted: red {shown:0.00} on screen, {own:0.00} in the photo");
        }
    }

    // Red at a point given relative to the picture (y downward) on screen and in the photo, 0 .. 1.
    private static (float Shown, float Own) Red(Texture2D image, ImageFrame photo, float x, float y)
    {
        int px = (int)(x * Size), py = (int)(y * Size);

        // Texture rows run bottom-up.
        float shown = image.GetPixel(px, Size - 1 - py).R;
        float own = photo.Rgb((int)(x * photo.Width), (int)(y * photo.Height)).R / 255f;
        return (shown, own);
    }
}
#endif
