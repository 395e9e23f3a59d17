// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Host.Tests.Fsm.Demos;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>The selfie solution on a still photo in a real window (under xvfb-run in CI), in the asynchronous mode.</summary>
[Collection(WindowCollection.Name)]
public sealed class SelfieWindowTests
{
    private const int Size = 512;

    [DemoWindowFact]
    public void The_mask_tints_the_person_on_screen_and_leaves_the_background()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-selfie-").FullName;
        string shot = Path.Combine(dir, "selfie.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Size, Height = Size, Title = "Meadow selfie" }, new PlayerOptions { PersistentDataPath = dir });
        HeadlessHost host = runner.Host;
        AssetLoader.Provide(new StreamingAssetsResourceManager(TestAssets.ModelFolder));

        var boot = new SceneObject(Solution.BootstrapObjectName);
        boot.SetActive(false);
        boot.AddComponent<StaticImageSource>().availableSources = [SolutionTests.PhotoTexture("astronaut.png")];
        boot.AddComponent<Bootstrap>().defaultImageSource = ImageSourceType.Image;
        boot.SetActive(true);

        SceneObject canvas = UiFactory.CreateCanvas("Selfie Canvas");
        SceneObject screenObject = UiFactory.CreateRawImage(canvas.Transform, "Screen");
        screenObject.AddComponent<AutoFit>().fitMode = FitMode.Shrink;
        var layerObject = new SceneObject("Mask", typeof(RectTransform));
        layerObject.Transform.SetParent(screenObject.Transform, false);
        ((RectTransform)layerObject.Transform).Stretch();
        MaskAnnotationController layer = layerObject.AddComponent<MaskAnnotationController>();

        SelfieSegmentationSolution solution = SolutionTests.AddSolution<SelfieSegmentationSolution, SelfieSegmentationGraph>(RunningMode.Async);
        solution.screen = screenObject.AddComponent<Screen>();
        solution.segmentationMaskAnnotationController = layer;
        SolutionTests.Activate(solution);
        host.StepUntil(() => layer.shown is { } m && m.FloatData.ToArray().Any(v => v > 0.5f), "a person mask", SolutionTests.ModelWait);
        host.Step(3);

        runner.Screenshot(shot);
        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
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

        Directory.Delete(dir, recursive: true);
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
