using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Desktop.Tests;

public sealed class WindowSmokeTest
{
    private const int Width = 640;
    private const int Height = 360;
    private const string Cjk = "初始化资源包！";
    private const string Latin = "Erőforrás 100%";

    [WindowFact]
    public void Panel_filled_image_and_three_language_text_reach_the_screenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "smoke.png");
        using var window = new DesktopWindow(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow smoke" });
        window.Open();
        using var host = new HeadlessHost(new PlayerOptions { Renderer = window.Renderer, Input = window.Input, PersistentDataPath = dir });
        host.Player.Screen.SetSize(window.Width, window.Height);

        SceneObject canvas = UiFactory.CreateCanvas();
        SceneObject panel = UiFactory.CreatePanel(canvas.Transform);
        Place(panel, 20f, 20f, 200f, 100f);
        panel.GetComponent<Image>()!.Color = new Color(0.2f, 0.4f, 0.8f, 1f);

        SceneObject filled = UiFactory.CreateImage(canvas.Transform);
        Place(filled, 300f, 20f, 200f, 100f);
        Image fill = filled.GetComponent<Image>()!;
        fill.Color = Color.Red;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;

        SceneObject label = UiFactory.CreateText(canvas.Transform, Cjk + " " + Latin);
        Place(label, 20f, 200f, 600f, 60f);
        Text text = label.GetComponent<Text>()!;
        text.FontSize = 32;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;

        host.Step(2);
        window.Renderer.RequestScreenshot(shot);
        host.Step();
        Assert.True(File.Exists(shot), "the screenshot was not written");

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);

        AssertColor(new Color(0.2f, 0.4f, 0.8f, 1f), image.GetPixel(120, 70), "panel centre");
        AssertColor(new Color(0.2f, 0.4f, 0.8f, 1f), image.GetPixel(25, 25), "panel corner");
        AssertColor(Color.Red, image.GetPixel(340, 70), "filled half of the image");
        AssertNotColor(Color.Red, image.GetPixel(460, 70), "unfilled half of the image");

        text.Measure(0f, out float cjkAndLatin, out _);
        text.Content = Cjk;
        text.Measure(0f, out float cjkWidth, out _);
        Assert.True(cjkWidth > 100f && cjkAndLatin > cjkWidth + 100f, $"unexpected text widths {cjkWidth} / {cjkAndLatin}");
        int cjkPixels = CountGlyphPixels(image, 20, (int)(20 + cjkWidth), 200, 260);
        int latinPixels = CountGlyphPixels(image, (int)(20 + cjkWidth + 12), (int)(20 + cjkAndLatin), 200, 260);
        Assert.True(cjkPixels > 300, $"only {cjkPixels} glyph pixels in the CJK part");
        Assert.True(latinPixels > 200, $"only {latinPixels} glyph pixels in the Latin part");
        Assert.Equal(0, CountGlyphPixels(image, (int)(20 + cjkAndLatin + 20), 620, 200, 260));

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Places <paramref name="obj"/> at a rectangle given from the screen's lower-left corner.</summary>
    private static void Place(SceneObject obj, float x, float y, float w, float h)
    {
        var rt = (RectTransform)obj.Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
    }

    private static int CountGlyphPixels(Texture2D image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color c = image.GetPixel(x, y);
                if (c.R > 0.5f && c.G > 0.5f && c.B > 0.5f)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static void AssertColor(Color expected, Color actual, string where)
    {
        const float Tolerance = 0.03f;
        bool close = MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance && MathF.Abs(expected.B - actual.B) < Tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    private static void AssertNotColor(Color unexpected, Color actual, string where)
    {
        bool close = MathF.Abs(unexpected.R - actual.R) < 0.1f && MathF.Abs(unexpected.G - actual.G) < 0.1f && MathF.Abs(unexpected.B - actual.B) < 0.1f;
        Assert.False(close, $"{where}: did not expect {unexpected}");
    }
}
