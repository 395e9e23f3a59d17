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

namespace Meadow.Host.Tests.Perception;

/// <summary>The perception demo's source screen and its image-source dialog in a real window, checked by layout and pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class SourceScreenScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [DemoWindowFact]
    public void The_source_dialog_labels_every_control_without_overlaps_and_the_console_reads_on_a_dark_background()
    {
        string data = Directory.CreateTempSubdirectory("meadow-perception-shot-").FullName;
        using (var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow perception" }, new PlayerOptions { PersistentDataPath = data }))
        {
            HeadlessHost host = runner.Host;
            host.Player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
            host.Player.Scenes.LoadScene(PerceptionDemoScenes.Start.Path);
            host.StepUntil(() => host.Player.Scenes.ActiveScene.Path != PerceptionDemoScenes.StartPath, "the first solution scene", 300);

            // The test camera's dark moving pattern behind the console, as on a machine without a camera device.
            ImageSourceProvider.ImageSource = host.Player.Scenes.FindObject(Solution.BootstrapObjectName)!.GetComponent<Bootstrap>()!.GetImageSource(ImageSourceType.WebCamera);
            host.Player.Scenes.LoadScene(PerceptionDemoScenes.SourcePath);
            host.StepUntil(() => host.Player.Scenes.ActiveScene.Path == PerceptionDemoScenes.SourcePath, "the source screen", 300);
            SourceScreenSolution solution = host.Player.Scenes.FindFirst<SourceScreenSolution>()!;
            host.StepUntil(() => solution.framesSent >= 3, "3 frames sent", 300);
            string consoleShot = Path.Combine(data, "source.png");
            runner.Screenshot(consoleShot);
            Keep(consoleShot, "perception-source.png");
            AssertConsoleReads(host, Texture2D.FromImage(File.ReadAllBytes(consoleShot)));

            host.Player.Scenes.FindObject(Solution.MenuButtonObjectName)!.GetComponent<Button>()!.OnClick.Invoke();
            host.Step(2);
            string dialogShot = Path.Combine(data, "dialog.png");
            runner.Screenshot(dialogShot);
            Keep(dialogShot, "perception-dialog.png");
            AssertDialogLayout(host.Player.Scenes.FindFirst<Modal>()!.contents!, Texture2D.FromImage(File.ReadAllBytes(dialogShot)));
        }

        Directory.Delete(data, true);
    }

    /// <summary>The console's background, read where no line is, is dark; its green lines stand out from it.</summary>
    private static void AssertConsoleReads(HeadlessHost host, Texture2D image)
    {
        GUIConsole console = host.Player.Scenes.FindFirst<GUIConsole>()!;
        Rect area = ((RectTransform)console.Transform).GetWorldRect();
        int green = 0;
        int dark = 0;
        int all = 0;
        for (int y = (int)area.YMin + 4; y < (int)area.YMax - 4; y++)
        {
            for (int x = (int)area.XMin + 4; x < (int)area.XMax - 24; x++)
            {
                Color c = image.GetPixel(x, y);
                all++;
                dark += Luminance(c) < 0.08f ? 1 : 0;
                green += c.G > 0.5f && c.R < 0.3f && c.B < 0.3f ? 1 : 0;
            }
        }

        Assert.True(dark > all * 0.8f, $"only {dark} of the console's {all} pixels are dark");
        Assert.True(green > 40, $"only {green} pixels of green message text in the console");
    }

    /// <summary>
    /// Every row's label is large enough to read, fits its cell and stands left of its control; the controls share a
    /// left edge; nothing overlaps the close button; the toggle's box shows against the dialog; the labels' ink is on screen.
    /// </summary>
    private static void AssertDialogLayout(SceneObject dialog, Texture2D image)
    {
        Rect close = ((RectTransform)dialog.Transform.Find("Close Button")!).GetWorldRect();
        Transform rows = dialog.Transform.Find(PerceptionDialogs.RowsRoot)!;
        Assert.Equal(["SourceType", "Source", "Resolution", "IsHorizontallyFlipped"], rows.Children.Select(r => r.SceneObject.Name));
        var controlLefts = new List<float>();
        foreach (Transform row in rows.Children)
        {
            Text label = row.Find("Label")!.SceneObject.GetComponent<Text>()!;
            Rect labelRect = label.RectTransform!.GetWorldRect();
            Transform control = row.Children.Single(c => c.SceneObject.Name != "Label");
            Rect controlRect = ((RectTransform)control).GetWorldRect();
            float scale = labelRect.Height / ((RectTransform)label.Transform).Rect.Height;
            Assert.True(label.FontSize * scale >= 16f, $"the {row.SceneObject.Name} label is drawn at {label.FontSize * scale} px");
            label.Measure(0f, out float textWidth, out _);
            Assert.True(textWidth * scale <= labelRect.Width, $"the {row.SceneObject.Name} label does not fit its cell");
            Assert.True(labelRect.XMax <= controlRect.XMin, $"the {row.SceneObject.Name} label runs into its control");
            Assert.False(close.Overlaps(controlRect) || close.Overlaps(labelRect), $"the close button covers the {row.SceneObject.Name} row");
            controlLefts.Add(controlRect.XMin);
            Assert.True(Ink(image, labelRect) > 60, $"no label text on screen for {row.SceneObject.Name}");
            if (control.Find("Arrow") is RectTransform arrow)
            {
                Rect arrowRect = arrow.GetWorldRect();
                Assert.True(arrowRect.XMin >= controlRect.XMin && arrowRect.XMax <= controlRect.XMax, $"the {row.SceneObject.Name} arrow leaves its drop-down");
                Assert.False(((RectTransform)control.Find("Label")!).GetWorldRect().Overlaps(arrowRect), $"the {row.SceneObject.Name} value runs under its arrow");
            }

            if (control.Find("Background") is RectTransform box)
            {
                Vector2 centre = box.GetWorldRect().Center;
                Color inside = image.GetPixel((int)centre.X, (int)centre.Y);
                Color around = image.GetPixel((int)(controlRect.XMax - 20f), (int)centre.Y);
                Assert.True(MathF.Abs(Luminance(inside) - Luminance(around)) > 0.1f, $"the toggle box ({inside}) does not show against the dialog ({around})");
            }
        }

        Assert.All(controlLefts, x => Assert.InRange(x, controlLefts[0] - 0.5f, controlLefts[0] + 0.5f));
    }

    private static int Ink(Texture2D image, Rect area)
    {
        int count = 0;
        for (int y = (int)area.YMin; y < (int)area.YMax; y++)
        {
            for (int x = (int)area.XMin; x < (int)area.XMax; x++)
            {
                count += Luminance(image.GetPixel(x, y)) < 0.45f ? 1 : 0;
            }
        }

        return count;
    }

    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    private static void Keep(string shot, string name)
    {
        // MEADOW_FSM_SHOTS names a folder that keeps the screenshots for a person to look at.
        if (Environment.GetEnvironmentVariable("MEADOW_FSM_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name), overwrite: true);
        }
    }
}
#endif
