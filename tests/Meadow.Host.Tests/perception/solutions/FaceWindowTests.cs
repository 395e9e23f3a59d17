// Needs the window backend: compiled when the test project references Meadow.Engine.Desktop and defines MEADOW_DESKTOP.
#if MEADOW_DESKTOP
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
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
