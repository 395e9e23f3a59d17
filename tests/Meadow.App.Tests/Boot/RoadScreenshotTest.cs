/*
 * Drives the boot road and the missing-copy scene in a real window and judges the result by pixels
 * in a screenshot. Each test steps the host until the screen it needs is up, has Shot turn the
 * frame into a texture, and counts text pixels with Ink inside rectangles that WorldRect takes
 * from live UI objects or that are given as fixed positions. UI positions and image pixels share a
 * lower-left origin, so a world rectangle can be used directly as a pixel range. Without a
 * display, both tests return early and pass.
 */
using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Boot;
using Meadow.Platform.Windows;

namespace Meadow.App.Tests.Boot;

/// <summary>The road's screens in a real window (CI runs it under Xvfb): home and about windows, the missing-copy box.</summary>
[Collection(nameof(BootRoadCollection))]
public sealed class RoadScreenshotTest : BootRoadContent
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public void The_home_window_stands_alone_with_centred_labels_and_About_shows_its_text()
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            return; // No display outside CI: the headless road tests cover the windows' logic.
        }

        var input = new ScriptedInput();
        using var run = new BootRoadRun(Content, Path.Combine(Folder, "player"), "zh", input, new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow road" });
        DesktopRunner runner = run.Runner!;
        // Set before Start, so the run has no network from its first frame and arrives at the
        // offline boot view.
        run.Host.Player.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        run.Start();
        run.StepUntil(() => run.BootViewOpened, "the offline boot view");
        run.Host.Step(10);

        // Single throws on no home window or on two, so this line is also a check.
        UIHomeWindow home = UIWindowManager.For(run.Host.Player).Windows.OfType<UIHomeWindow>().Single();
        Rect homeRect = WorldRect(home.Root!);
        Rect start = WorldRect(home.Root!.Transform.Find("Start")!.SceneObject);
        Texture2D image = Shot(runner, "home");

        // Labels in the middle of their buttons, none in the top-left corner.
        Assert.True(Ink(image, Inset(start, 0.3f, 0.25f), dark: true) > 100, "no label ink in the middle of the Start button");
        // YMax is the top edge. For a 200 x 100 button at (0, 0) this looks at x 2 to 32 and y 70
        // to 98, leaving out two pixels at the border.
        Assert.Equal(0, Ink(image, new Rect(start.X + 2, start.YMax - 0.3f * start.Height, 0.15f * start.Width, 0.3f * start.Height - 2), dark: true));

        // The patch window is gone: no bar and no "100%" beside the home window where its percentage stood.
        Assert.Equal(0, Ink(image, new Rect(homeRect.XMax + 4, 80, Width - homeRect.XMax - 8, 60), dark: false));

        Button about = home.Root!.Transform.Find("About")!.SceneObject.GetComponent<Button>()!;
        input.Click(WorldRect(about.SceneObject).Center);
        // Find gives null until the window exists, and the pattern is false for null, so the wait
        // covers both opening and preparing.
        run.StepUntil(() => UIWindowManager.For(run.Host.Player).Find(typeof(UIAboutWindow)) is { IsPrepared: true }, "the about window");
        run.Host.Step(5);
        UIWindow aboutWindow = UIWindowManager.For(run.Host.Player).Find(typeof(UIAboutWindow))!;
        Rect info = WorldRect(aboutWindow.Root!.Transform.Find("bg/info")!.SceneObject);
        // The first image predates the click, so a new one is needed.
        image = Shot(runner, "about");
        Assert.True(Ink(image, info, dark: false) > 300, "no about text in the about window");
    }

    [Fact]
    public void A_missing_built_in_copy_shows_its_error_box_with_the_message()
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            return;
        }

        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow error" }, new PlayerOptions { PersistentDataPath = Folder });
        HeadlessHost host = runner.Host;
        // The folder "nothing" is never created, so Problem has something to report and the scene
        // is built from that report.
        SceneDefinition scene = BuiltinCopy.Scene(BuiltinCopy.Problem(Path.Combine(Folder, "nothing"))!);
        host.Player.Scenes.AddToBuild(scene);
        host.Player.Scenes.LoadScene(scene.Path);
        host.Step(3);

        Texture2D image = Shot(runner, "missing-copy");
        // This is the point (240, 300), below the message area that starts at y 360, so no letter
        // can cover the box colour.
        Assert.True(Close(BuiltinCopy.BoxColor, image.GetPixel(Width / 2 - 400, Height / 2 - 60)), "the error box is not drawn");
        Assert.True(Ink(image, new Rect(Width / 2 - 420, Height / 2, 840, 120), dark: false) > 500, "no message text in the error box");
        Text quit = host.Player.Scenes.FindAll<Button>().Single().GetComponentInChildren<Text>()!;
        Assert.Equal("Quit", quit.Content);
    }

    private static Texture2D Shot(DesktopRunner runner, string name)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"meadow-roadshot-{Guid.NewGuid():N}.png");
        runner.Screenshot(shot);
        // With a.png in the variable, the home shot is kept as a-home.png, so the shots of the two
        // tests don't overwrite each other.
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            File.Copy(shot, keep.Replace(".png", $"-{name}.png", StringComparison.Ordinal), overwrite: true);
        }

        // The bytes are read into memory first, so the file can be deleted before the image is
        // used.
        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        File.Delete(shot);
        return image;
    }

    private static Rect WorldRect(SceneObject obj) => ((RectTransform)obj.Transform).GetWorldRect();

    /// <summary>
    /// The fractions come off both sides: 0.3 and 0.25 on a 200 x 100 rectangle at (0, 0) give x 60
    /// to 140 and y 25 to 75.
    /// </summary>
    private static Rect Inset(Rect r, float x, float y) => new(r.X + x * r.Width, r.Y + y * r.Height, r.Width * (1 - 2 * x), r.Height * (1 - 2 * y));

    /// <summary>Pixels of dark text (below 0.45) or of white text (above 0.9 in every channel) inside <paramref name="r"/>.</summary>
    private static int Ink(Texture2D image, Rect r, bool dark)
    {
        int count = 0;
        // Clamping to the image lets a rectangle hang over its border; one wholly outside counts
        // 0.
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(image.Height, (int)r.YMax); y++)
        {
            for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(image.Width, (int)r.XMax); x++)
            {
                Color c = image.GetPixel(x, y);
                // All three channels must pass, so a saturated colour such as pure red is neither
                // dark nor white ink.
                bool ink = dark ? c.R < 0.45f && c.G < 0.45f && c.B < 0.45f : c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
                count += ink ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// The differences are summed and alpha is ignored: 0.03 off in each channel passes with 0.09,
    /// 0.04 in each fails with 0.12.
    /// </summary>
    private static bool Close(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.1f;
}
