/*
 * Draws small scenes in a real window and checks the pixels of the screenshots: UI images and
 * text, text sharpness, unlit and lit meshes, and a custom shader. Other tests cover the window's
 * default font, the runner's last-frame screenshot and the release of GPU textures. The drawing
 * tests follow one path: open a DesktopRunner, build objects, step the host so that they are
 * drawn, take a screenshot, load it as a Texture2D and sample it. The objects must exist before
 * the step and the step must come before the screenshot. Place and the counting and colour helpers
 * at the end share the image's lower-left origin.
 */
using System.Numerics;
using Meadow.Engine.Fonts;
using Meadow.Engine.Graphics;
using Camera = Meadow.Engine.Graphics.Camera;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTest
{
    /// <summary>
    /// The first test asserts that the screenshot has exactly this size, which is why UI
    /// coordinates serve as pixel coordinates throughout.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// Kept apart from the Latin text so that its width can be measured alone and the glyph pixels
    /// of each part counted separately.
    /// </summary>
    private const string Cjk = "初始化资源包！";
    private const string Latin = "Erőforrás 100%";

    [WindowFact]
    public void Panel_filled_image_and_three_language_text_reach_the_screenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "smoke.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow smoke" }, new PlayerOptions { PersistentDataPath = dir });
        HeadlessHost host = runner.Host;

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
        // The image spans x 300 to 500, so half a horizontal fill ends at x 400; the samples at
        // 340 and 460 lie on either side of it.
        fill.FillAmount = 0.5f;

        SceneObject label = UiFactory.CreateText(canvas.Transform, Cjk + " " + Latin);
        Place(label, 20f, 200f, 600f, 60f);
        Text text = label.GetComponent<Text>()!;
        text.FontSize = 32;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;

        host.Step(2);
        runner.Screenshot(shot);
        Assert.True(File.Exists(shot), "the screenshot was not written");

        // MEADOW_SMOKE_SHOT keeps a copy of the screenshot for a person to look at.
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            File.Copy(shot, keep, overwrite: true);
        }

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);

        AssertColor(new Color(0.2f, 0.4f, 0.8f, 1f), image.GetPixel(120, 70), "panel centre");
        // Five pixels in from both edges, so a panel drawn too small or shifted by more than that
        // fails although its centre is right.
        AssertColor(new Color(0.2f, 0.4f, 0.8f, 1f), image.GetPixel(25, 25), "panel corner");
        AssertColor(Color.Red, image.GetPixel(340, 70), "filled half of the image");
        AssertNotColor(Color.Red, image.GetPixel(460, 70), "unfilled half of the image");

        // The picture is already taken, so changing the text now affects only the measuring. The
        // label starts at x 20: if the CJK part is 200 wide, the Latin part is counted from x 232,
        // the extra 12 stepping over the space.
        text.Measure(0f, out float cjkAndLatin, out _);
        text.Content = Cjk;
        text.Measure(0f, out float cjkWidth, out _);
        // Checked first because the counting ranges below are built from these widths; a width
        // near zero would leave them almost empty and give a misleading message.
        Assert.True(cjkWidth > 100f && cjkAndLatin > cjkWidth + 100f, $"unexpected text widths {cjkWidth} / {cjkAndLatin}");
        int cjkPixels = CountGlyphPixels(image, 20, (int)(20 + cjkWidth), 200, 260);
        int latinPixels = CountGlyphPixels(image, (int)(20 + cjkWidth + 12), (int)(20 + cjkAndLatin), 200, 260);
        Assert.True(cjkPixels > 300, $"only {cjkPixels} glyph pixels in the CJK part");
        Assert.True(latinPixels > 200, $"only {latinPixels} glyph pixels in the Latin part");
        // From 20 pixels after the measured end to the label's right edge nothing may be drawn, so
        // the text on screen is no longer than Measure says.
        Assert.Equal(0, CountGlyphPixels(image, (int)(20 + cjkAndLatin + 20), 620, 200, 260));

        // Real glyphs have anti-aliased edges; solid boxes (a missing atlas) have none.
        Assert.True(CountEdgePixels(image, 20, (int)(20 + cjkAndLatin), 200, 260) > 100, "the text has no anti-aliased glyph edges");

        // Reached only when every assert passed, so a failing run leaves its screenshot in the
        // temporary folder.
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Text_is_rasterised_at_the_size_it_is_drawn_so_large_text_has_sharp_edges()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow text sizes" }, new PlayerOptions { PersistentDataPath = dir });
        SceneObject canvas = UiFactory.CreateCanvas();
        // The most part-covered share each size may show: a 36 px bitmap scaled up shows about 60 % at every size
        // above it; small text is mostly edge whatever its bitmap.
        var sizes = new (int Size, float Y, float MaxBlur)[] { (18, 330f, 1f), (40, 270f, 0.55f), (64, 170f, 0.45f), (110, 10f, 0.4f) };
        foreach ((int size, float y, _) in sizes)
        {
            SceneObject label = UiFactory.CreateText(canvas.Transform, "Meadow Hő 草");
            // The row heights keep the sizes apart: 110 px text takes y 10 to 164 and the 64 px
            // row starts at 170. The pixel loop below relies on each band holding one size.
            Place(label, 20f, y, 620f, size * 1.4f);
            Text text = label.GetComponent<Text>()!;
            text.FontSize = size;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleLeft;
        }

        runner.Host.Step();
        string shot = Path.Combine(dir, "sizes.png");
        runner.Screenshot(shot);
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            // For a.png the copy becomes a.text-sizes.png, so it doesn't overwrite the shots kept
            // by the other tests.
            File.Copy(shot, Path.ChangeExtension(keep, ".text-sizes.png"), overwrite: true);
        }

        FontChainFace fonts = runner.Window!.Fonts!;
        Assert.Contains(18, fonts.ActiveBuckets);
        Assert.Contains(40, fonts.ActiveBuckets);
        Assert.Contains(64, fonts.ActiveBuckets);
        // The 110 px text is served by the bucket of 112, while the other three sizes have a
        // bucket of exactly their own.
        Assert.Contains(112, fonts.ActiveBuckets);

        // Upscaled bitmaps smear each edge over several pixels; glyphs drawn at their own size keep edges about one
        // pixel wide, so the share of part-covered pixels among inked ones falls as the size grows.
        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        foreach ((int size, float y, float maxBlur) in sizes)
        {
            int solid = 0;
            int partial = 0;
            // The same band that Place gave the label, so a change to the 1.4 factor must be made
            // in both places.
            for (int py = (int)y; py < (int)(y + size * 1.4f); py++)
            {
                for (int px = 20; px < 640; px++)
                {
                    // The text is white, so one channel is enough to tell coverage: up to 0.15 is
                    // background, above 0.85 solid, and a value such as 0.5 part-covered.
                    float l = image.GetPixel(px, py).R;
                    solid += l > 0.85f ? 1 : 0;
                    partial += l is > 0.15f and <= 0.85f ? 1 : 0;
                }
            }

            // Larger text must show more solid pixels: 72 at 18 px, 440 at 110 px. It also keeps
            // the division below from having a zero divisor.
            Assert.True(solid > size * 4, $"{size} px: only {solid} solid text pixels");
            // 300 part-covered and 700 solid pixels give 0.3, which passes at 110 px, where 0.4 is
            // allowed.
            float share = partial / (float)(partial + solid);
            Assert.True(share <= maxBlur, $"{size} px text is blurry: {share:P0} of its pixels are part-covered");
        }

        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Unlit_meshes_draw_with_their_renderer_colour_unmirrored_and_past_the_16_bit_vertex_limit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "meshes.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow meshes" }, new PlayerOptions { PersistentDataPath = dir });
        HeadlessHost host = runner.Host;

        var camera = new SceneObject("Camera");
        camera.Tag = Graphics.Camera.MainCameraTag;
        camera.AddComponent<Graphics.Camera>().ClearColor = Color.Black;
        // The camera stands on the negative z side; the cubes are at z 0 and the wall at z 5, so
        // the cubes hide part of the wall.
        camera.Transform.Position = new Vector3(0f, 0f, -6f);

        SceneObject cube = PrimitiveMesh.CreateObject(PrimitiveType.Cube);
        cube.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        cube.GetComponent<MeshRenderer>()!.Color = Color.Green;
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.UnlitShader);

        SceneObject right = PrimitiveMesh.CreateObject(PrimitiveType.Cube);
        // Nothing stands at the matching place on the left, so a mirrored picture would not show
        // red at the point sampled on the right.
        right.Transform.Position = new Vector3(3f, 0f, 0f);
        right.GetComponent<MeshRenderer>()!.Color = Color.Red;
        right.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.UnlitShader);

        // 301 x 301 vertices: drawn in two chunks of 16-bit indices.
        var wall = new SceneObject("Wall");
        Mesh big = PrimitiveMesh.Plane(40f, 300);
        // 301 x 301 is 90,601 vertices. The assert guards the test itself: with a smaller plane it
        // would pass without ever needing a second chunk.
        Assert.True(big.VertexCount > 65_535);
        wall.AddComponent<MeshFilter>().SharedMesh = big;
        MeshRenderer wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.SharedMaterial = new Material(Material.UnlitShader);
        wallRenderer.Color = Color.Blue;
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        // The turn about x makes the plane face the camera.
        wall.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);

        host.Step();
        runner.Screenshot(shot);
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            File.Copy(shot, Path.ChangeExtension(keep, ".meshes.png"), overwrite: true);
        }

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        AssertColor(Color.Green, image.GetPixel(Width / 2, Height / 2), "the centre cube");
        AssertColor(Color.Red, image.GetPixel(Width / 2 + 145, Height / 2), "the cube at +x, on the right");
        // Near the lower-left corner, away from both cubes. If the wall were missing there, the
        // camera's black clear colour would show.
        AssertColor(Color.Blue, image.GetPixel(20, 20), "the big wall behind");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void Default_material_meshes_are_lit_so_each_face_of_a_cube_has_its_own_shade()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "lit.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow light" }, new PlayerOptions { PersistentDataPath = dir });
        var cameraObject = new SceneObject("Camera");
        cameraObject.Tag = Graphics.Camera.MainCameraTag;
        Graphics.Camera camera = cameraObject.AddComponent<Graphics.Camera>();
        camera.ClearColor = Color.Black;
        cameraObject.Transform.Position = new Vector3(0f, 0f, -6f);

        // The same green cube turned to show three faces: lit by default, flat with the unlit shader.
        var cubes = new (float X, bool Lit)[] { (-1.6f, true), (1.6f, false) };
        foreach ((float x, bool lit) in cubes)
        {
            SceneObject cube = PrimitiveMesh.CreateObject(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(x, 0f, 0f);
            cube.Transform.LocalEulerAngles = new Vector3(-30f, 40f, 0f);
            cube.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
            MeshRenderer renderer = cube.GetComponent<MeshRenderer>()!;
            renderer.Color = Color.Green;
            // Only the unlit cube is given a material; the other keeps what CreateObject set,
            // which is the default under test.
            if (!lit)
            {
                renderer.SharedMaterial = new Material(Material.UnlitShader);
            }
        }

        runner.Host.Step();
        runner.Screenshot(shot);
        if (Environment.GetEnvironmentVariable("MEADOW_SMOKE_SHOT") is { Length: > 0 } keep)
        {
            File.Copy(shot, Path.ChangeExtension(keep, ".lit.png"), overwrite: true);
        }

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        foreach ((float x, bool lit) in cubes)
        {
            // The projected centre is used as a pixel position, so this also relies on the
            // camera's screen points sharing the image's lower-left origin.
            Vector3 centre = camera.WorldToScreenPoint(new Vector3(x, 0f, 0f));
            float darkest = 1f;
            float brightest = 0f;
            for (int py = (int)centre.Y - 60; py <= (int)centre.Y + 60; py++)
            {
                for (int px = (int)centre.X - 60; px <= (int)centre.X + 60; px++)
                {
                    Color c = image.GetPixel(px, py);
                    // Skips the black background inside the 121 x 121 square, so only cube pixels
                    // are judged.
                    if (c.G > 0.05f)
                    {
                        // Light may scale the green but must not add red or blue.
                        Assert.True(c.R < 0.05f && c.B < 0.05f, $"cube pixel {c} is not green");
                        darkest = Math.Min(darkest, c.G);
                        brightest = Math.Max(brightest, c.G);
                    }
                }
            }

            // Edge pixels blend with the black background, so shades are read from the brightest faces down.
            if (lit)
            {
                // Below 0.99 shows that lighting dims even the brightest face; above 0.7 shows
                // that the cube isn't left nearly dark.
                Assert.True(brightest < 0.99f && brightest > 0.7f, $"the lit cube's brightest face is {brightest}");
                Assert.True(CountShades(image, centre, 0.35f) >= 3, "the lit cube does not show three shades of green");
            }
            else
            {
                Assert.True(brightest > 0.99f, $"the unlit cube is {brightest}, not full green");
                // Without light the three visible faces have the same green, so they fall into a
                // single level.
                Assert.Equal(1, CountShades(image, centre, 0.35f));
            }
        }

        Directory.Delete(dir, recursive: true);
    }

    /// <summary>How many distinct green levels (in steps of 1/20) cover 300 pixels or more around <paramref name="centre"/>.</summary>
    [WindowFact]
    public void The_window_font_is_the_default_on_the_window_thread_only_and_leaves_with_the_window()
    {
        // Taken before the window opens, to be compared with the default after it has closed.
        IFontFace before = Font.Default.Face;
        IFontFace? elsewhere = null;
        using (var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow fonts" }))
        {
            // Same checks for the very object the window holds, not for an equal face.
            Assert.Same(runner.Window!.Fonts, Font.Default.Face);

            // A player on another thread (a test beside this one) keeps the synthetic face: its texts never reach
            // the window's atlas, and glyphs they ask for never rebuild the window's texts.
            var other = new Thread(() => elsewhere = Font.Default.Face);
            other.Start();
            // Join makes sure the other thread has read the default while the window is still
            // open, and that its result is visible here.
            other.Join();
            Assert.IsType<SyntheticFontFace>(elsewhere);
        }

        // Disposing the runner must give this thread its former face back, or later tests would
        // use the font of a closed window.
        Assert.Same(before, Font.Default.Face);
    }

    /// <summary>
    /// Groups the green values of a 121 x 121 square by rounding to twentieths: 0.71 and 0.69 both
    /// become level 14, 0.79 becomes 16.
    /// </summary>
    private static int CountShades(Texture2D image, Vector3 centre, float floor)
    {
        var counts = new Dictionary<int, int>();
        for (int py = (int)centre.Y - 60; py <= (int)centre.Y + 60; py++)
        {
            for (int px = (int)centre.X - 60; px <= (int)centre.X + 60; px++)
            {
                float g = image.GetPixel(px, py).G;
                // The floor drops the background and the darker blended edge pixels before they
                // can form a level.
                if (g >= floor)
                {
                    int level = (int)MathF.Round(g * 20f);
                    counts[level] = counts.GetValueOrDefault(level) + 1;
                }
            }
        }

        // A face covers many pixels and an edge blend few, so levels with fewer than 300 pixels
        // don't count as shades.
        return counts.Count(c => c.Value >= 300);
    }

    /// <summary>
    /// The attribute names and mvp are the ones raylib looks up by default when it loads a shader.
    /// The fragment shader's inputs must keep the names of the outputs here.
    /// </summary>
    private const string TintVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour comes from _Tint alone and the texture gives only the alpha, so neither the
    /// image's own colour nor its texture can produce the expected magenta.
    /// </summary>
    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Tint.rgb, texture(texture0, fragTexCoord).a); }
        """;

    [WindowFact]
    public void A_ui_material_draws_with_its_glsl_shader_and_uniforms_by_id()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "shader.png");
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow shader" }, new PlayerOptions { PersistentDataPath = dir });
        // The material below finds this shader by the same name, so the two strings must match,
        // and registration comes before the first frame that draws it.
        runner.Window!.Shaders.Register("Test/Tint", TintVertex, TintFragment);
        HeadlessHost host = runner.Host;

        SceneObject canvas = UiFactory.CreateCanvas();
        // Drawn with no material of its own, as a control: it must stay white although the other
        // image in the same frame uses the tint shader.
        SceneObject plain = UiFactory.CreateImage(canvas.Transform);
        Place(plain, 20f, 20f, 100f, 100f);
        SceneObject shaded = UiFactory.CreateImage(canvas.Transform);
        Place(shaded, 200f, 20f, 100f, 100f);
        var material = new Material("Test/Tint");
        // The id is made from the uniform's name in the fragment shader, so renaming _Tint there
        // means renaming it here.
        material.SetColor(ShaderProperty.ToId("_Tint"), Color.Magenta);
        shaded.GetComponent<Image>()!.Material = material;

        host.Step();
        runner.Screenshot(shot);

        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        AssertColor(Color.White, image.GetPixel(70, 70), "the image with the default shader");
        // The shaded image spans x 200 to 300 and y 20 to 120, so this is close to its middle.
        AssertColor(Color.Magenta, image.GetPixel(250, 70), "the image with the tint shader");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void The_last_frame_of_a_windowed_run_is_written_as_a_screenshot()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-runner-").FullName;
        string shot = Path.Combine(dir, "last.png");
        using (var runner = new DesktopRunner(new DesktopWindowOptions { Width = 320, Height = 180, Title = "Meadow runner" }, new PlayerOptions { PersistentDataPath = dir }))
        {
            // Run returns the number of frames it stepped. The file is opened only after the
            // runner is disposed, so the screenshot must be complete on disk by then.
            Assert.Equal(2, runner.Run(frames: 2, screenshotPath: shot));
            // A windowed runner must feed the player from the window's input.
            Assert.Same(runner.Window!.Input, runner.Player.Input.Source);
        }

        // Differs from the class's Width of 640, so it proves that the size in this runner's
        // options was used.
        Assert.Equal(320, Texture2D.FromImage(File.ReadAllBytes(shot)).Width);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Places <paramref name="obj"/> at a rectangle given from the screen's lower-left corner.</summary>
    [WindowFact]
    public void Destroyed_textures_lose_their_GPU_copies_so_a_draw_and_destroy_loop_stays_flat()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-smoke-" + Guid.NewGuid().ToString("N"));
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow textures" }, new PlayerOptions { PersistentDataPath = dir });
        SceneObject canvas = UiFactory.CreateCanvas();
        runner.Host.Step(2);
        // Counted after two frames with the empty canvas, so textures that the renderer holds
        // anyway are not blamed on the loop.
        int baseline = runner.Window!.Renderer.GpuTextureCount;

        for (int round = 0; round < 40; round++)
        {
            var texture = new Texture2D(256, 256);
            SceneObject picture = UiFactory.CreateImage(canvas.Transform);
            Place(picture, 10f, 10f, 100f, 100f);
            // The sprite covers the whole 256 x 256 texture, and showing it in an image is what
            // makes the next step upload the texture.
            picture.GetComponent<Image>()!.Sprite = Sprite.Create(texture, new Rect(0, 0, 256, 256), new Vector2(0.5f, 0.5f), 100f);
            runner.Host.Step();
            // Exactly one more than the baseline: the new texture has been uploaded and nothing
            // from the previous round is left.
            Assert.Equal(baseline + 1, runner.Window.Renderer.GpuTextureCount);

            EngineObject.Destroy(picture);
            EngineObject.Destroy(texture);
            // The count is read only after two more frames, which give the destroyed objects time
            // to leave the renderer.
            runner.Host.Step(2);
            // Checked in every round, so a copy that stays behind fails at once in the round that
            // left it.
            Assert.Equal(baseline, runner.Window.Renderer.GpuTextureCount);
        }
    }

    /// <summary>
    /// With the three zero vectors, x and y are the distance of the rectangle's lower-left corner
    /// from the canvas's. Place(panel, 20, 20, 200, 100) covers x 20 to 220 and y 20 to 120, with
    /// its centre at (120, 70). The object must have a RectTransform, or the cast throws.
    /// </summary>
    private static void Place(SceneObject obj, float x, float y, float w, float h)
    {
        var rt = (RectTransform)obj.Transform;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
    }

    /// <summary>
    /// The upper bounds are exclusive, and a range whose end isn't above its start counts 0.
    /// </summary>
    private static int CountGlyphPixels(Texture2D image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color c = image.GetPixel(x, y);
                // All three channels must be above one half, so white text counts where it covers
                // most of a pixel, while the panel's blue (0.2, 0.4, 0.8) doesn't.
                if (c.R > 0.5f && c.G > 0.5f && c.B > 0.5f)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Counts mid-levels of green, which white text on a dark ground has only where a glyph covers
    /// part of a pixel; fully covered and empty pixels fall outside 0.3 to 0.7.
    /// </summary>
    private static int CountEdgePixels(Texture2D image, int x0, int x1, int y0, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float g = image.GetPixel(x, y).G;
                if (g > 0.3f && g < 0.7f)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static void AssertColor(Color expected, Color actual, string where)
    {
        // Applies to each channel on its own and leaves out alpha. One step of an 8-bit channel is
        // about 0.004, so 0.03 forgives rounding of up to seven steps.
        const float Tolerance = 0.03f;
        bool close = MathF.Abs(expected.R - actual.R) < Tolerance && MathF.Abs(expected.G - actual.G) < Tolerance && MathF.Abs(expected.B - actual.B) < Tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }

    private static void AssertNotColor(Color unexpected, Color actual, string where)
    {
        // One channel that is off by 0.1 or more is enough to pass. The margin is wider than in
        // AssertColor, so a slightly faded version of the unwanted colour still fails.
        bool close = MathF.Abs(unexpected.R - actual.R) < 0.1f && MathF.Abs(unexpected.G - actual.G) < 0.1f && MathF.Abs(unexpected.B - actual.B) < 0.1f;
        Assert.False(close, $"{where}: did not expect {unexpected}");
    }
}
