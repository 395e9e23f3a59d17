// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Host.Tests.Fsm.Demos;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>Tests that open a window: one at a time, the window backend has one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>The face-detection solution on a still photo in a real window (under xvfb-run in CI).</summary>
[Collection(WindowCollection.Name)]
public sealed class FaceWindowTests
{
    private const int Size = PhotoWindow.Size;

    [DemoWindowFact]
    public void Face_detection_draws_the_box_and_keypoints_on_the_photo()
    {
        using var window = new PhotoWindow("Meadow faces", "astronaut.png");
        DetectionListAnnotationController layer = window.Layer<DetectionListAnnotationController>();
        FaceDetectionSolution solution = SolutionTests.AddSolution<FaceDetectionSolution, FaceDetectionGraph>(RunningMode.Sync);
        solution.screen = window.AddScreen();
        solution.faceDetectionsAnnotationController = layer;
        SolutionTests.Activate(solution);
        window.Host.StepUntil(() => layer.shown is { Count: > 0 }, "a face on the photo", 600);
        window.Host.Step(3);

        Texture2D image = window.Screenshot();
        Detection face = Assert.Single(layer.shown!);
        int red = Count(image, face.XMin, face.YMin, face.Width, face.Height);
        Assert.True(red > 200, $"{red} box pixels around {face}");

        // A point at each keypoint: the eyes are drawn in the box colour, the cheek between them is not.
        foreach (Vector2 keypoint in face.RelativeKeypoints.Take(2))
        {
            Assert.True(Count(image, keypoint.X - 0.006f, keypoint.Y - 0.006f, 0.012f, 0.012f) > 4, $"no point at {keypoint}");
        }
    }

    [DemoWindowFact]
    public void The_demo_face_scene_boxes_the_astronaut_and_draws_nothing_on_the_coffee()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-demo-faces-").FullName;
        using (var runner = new DesktopRunner(new DesktopWindowOptions { Width = 1280, Height = 720, Title = "Meadow perception" }, DemoContent.Options(dir, ["astronaut.png", "coffee.png"])))
        {
            HeadlessHost host = runner.Host;
            DemoContent.Start(host);
            DetectionListAnnotationController layer = host.Player.Scenes.FindFirst<DetectionListAnnotationController>()!;
            host.StepUntil(() => layer.shown is { Count: > 0 }, "a face on the astronaut", TimeSpan.FromSeconds(30));
            host.Step(3);

            // The layer covers the screen; detections are relative to it, y downward, and shots count rows upward.
            Texture2D astronaut = Shot(runner, Path.Combine(dir, "astronaut-shot.png"));
            Rect area = layer.RectTransform!.GetWorldRect();
            Detection face = Assert.Single(layer.shown!);
            var box = Rect.MinMax(
                area.XMin + (face.XMin * area.Width),
                area.YMax - ((face.YMin + face.Height) * area.Height),
                area.XMin + ((face.XMin + face.Width) * area.Width),
                area.YMax - (face.YMin * area.Height));
            int red = RedPixels(astronaut, box, 3);
            Assert.True(red > 200, $"{red} box pixels around {face}");

            // The coffee: the solution restarts on it and its frames draw nothing over the screen above the console.
            DemoContent.ChooseStillImage(host, 1);
            int draws = layer.drawCount;
            host.StepUntil(() => layer.drawCount >= draws + 5, "five draws of the coffee", TimeSpan.FromSeconds(30));
            host.Step(2);
            Texture2D coffee = Shot(runner, Path.Combine(dir, "coffee-shot.png"));
            Rect console = ((RectTransform)host.Player.Scenes.FindFirst<GUIConsole>()!.Transform).GetWorldRect();
            Assert.Equal(0, RedPixels(coffee, Rect.MinMax(area.XMin, console.YMax, area.XMax, area.YMax), 0));
        }

        Directory.Delete(dir, recursive: true);
    }

    private static Texture2D Shot(DesktopRunner runner, string path)
    {
        runner.Screenshot(path);
        return Texture2D.FromImage(File.ReadAllBytes(path));
    }

    // Pixels of the annotation red in a region of window pixels (y upward, as texture rows), grown by a margin.
    private static int RedPixels(Texture2D image, Rect region, int margin)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)region.YMin - margin); y <= Math.Min(image.Height - 1, (int)region.YMax + margin); y++)
        {
            for (int x = Math.Max(0, (int)region.XMin - margin); x <= Math.Min(image.Width - 1, (int)region.XMax + margin); x++)
            {
                Color c = image.GetPixel(x, y);
                count += c.R > 0.9f && c.G < 0.15f && c.B < 0.15f ? 1 : 0;
            }
        }

        return count;
    }

    // Pixels of the annotation red in a region given relative to the window (y downward, as the screenshot's rows).
    private static int Count(Texture2D image, float x, float y, float w, float h)
    {
        int count = 0;
        for (int py = (int)(y * Size) - 2; py <= (int)((y + h) * Size) + 2; py++)
        {
            for (int px = (int)(x * Size) - 2; px <= (int)((x + w) * Size) + 2; px++)
            {
                if (px < 0 || py < 0 || px >= Size || py >= Size)
                {
                    continue;
                }

                // Texture rows run bottom-up.
                Color c = image.GetPixel(px, Size - 1 - py);
                count += c.R > 0.9f && c.G < 0.15f && c.B < 0.15f ? 1 : 0;
            }
        }

        return count;
    }
}
#endif
