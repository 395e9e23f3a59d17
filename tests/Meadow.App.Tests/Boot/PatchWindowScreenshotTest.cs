using Meadow.Engine;
using Meadow.Engine.Desktop;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Host.Boot;
using Meadow.Platform.Events;

namespace Meadow.App.Tests.Boot;

/// <summary>The patch window in a real window (CI runs it under Xvfb): bar, marker and the question box in each language.</summary>
[Collection(nameof(BootRoadCollection))]
public sealed class PatchWindowScreenshotTest
{
    private const int Width = 960;
    private const int Height = 540;

    [Theory]
    [InlineData("", "尊敬的用户")]
    [InlineData("English", "Dear user")]
    [InlineData("Hungarian", "Tisztelt felhasználó")]
    public void The_patch_window_shows_the_bar_and_the_box_in_each_language(string preference, string boxStart)
    {
        if (!DesktopWindow.IsDisplayAvailable)
        {
            return; // No display outside CI: the headless patch window tests cover the texts.
        }

        string dir = Directory.CreateTempSubdirectory("meadow-patchshot-").FullName;
        string shot = Path.Combine(dir, "patch.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow patch window" }, new PlayerOptions { PersistentDataPath = dir, SystemLanguage = "zh" });
        HeadlessHost host = runner.Host;
        if (preference.Length > 0)
        {
            host.Player.Preferences.SetString("currentLaunuage", preference);
        }

        EventDispatcher.Initialize();
        PatchWindow patch = BootScene.BuildPatchWindow();
        PatchEventDefine.DownloadProgressUpdate.SendEventMessage(4, 3, 4 * 1048576, 3 * 1048576);
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(1, 1048576);
        Assert.StartsWith(boxStart, patch.MessageBoxes.Single(b => b.ActiveSelf).ContentText, StringComparison.Ordinal);

        host.Step(2);
        runner.Screenshot(shot);
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            File.Copy(shot, keep.Replace(".png", $"-{(preference.Length == 0 ? "zh" : preference)}.png", StringComparison.Ordinal), overwrite: true);
        }

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));

        // Reference 1920x1080 scaled to 960x540: factor 0.5, centre (480, 270), y up from the bottom.
        // The bar spans x in [-592.5, 632.5] reference units at y -380 (left edge 480 - 296 = 184, right 796 px).
        int barY = 270 - 190;
        AssertClose(BootScene.BarFill, image.GetPixel(200, barY), "filled part of the bar");
        AssertClose(BootScene.BarBack, image.GetPixel(780, barY), "unfilled part of the bar");

        // The box (980x420 at y +40): its colour near a corner, and glyph pixels where the question is written.
        AssertClose(BootScene.BoxColor, image.GetPixel(480 - 230, 270 + 20 + 95), "box corner");
        int ink = 0;
        for (int y = 270 + 20 + 5; y < 270 + 20 + 55; y++)
        {
            for (int x = 480 - 220; x < 480 + 220; x++)
            {
                Color c = image.GetPixel(x, y);
                if (c.R < 0.6f && c.G < 0.6f && c.B < 0.6f)
                {
                    ink++;
                }
            }
        }

        Assert.True(ink > 200, $"only {ink} dark text pixels in the question box");
        Directory.Delete(dir, recursive: true);
    }

    private static void AssertClose(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.1f, $"{what}: expected {expected}, got {actual}");
    }
}
