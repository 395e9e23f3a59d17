// The dynamic-atlas and packing demos as scenes built in code, for the App's launcher (--demo atlas | packer).
// "atlas": a grid of DynamicImages whose generated icon textures move into the 512 atlas when they are created,
// and an AtlasDebug viewer that shows the atlas pages (once at start, again on Space). "packer": the rectangle
// packing box with its two sliders and timing text, and the asset packer playing a walking animation packed at
// run time from generated PNG frames under the persistent data folder.
using System.Numerics;
using Halvren.Demos;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Zandor;
using Packer = Halvren.AssetPacker.AssetPacker;

namespace Meadow.Host.Atlas.Demos;

/// <summary>Scene definitions of the atlas demos, by launcher name. Main thread (scene builds).</summary>
public static class AtlasDemoScenes
{
    public const string Atlas = "atlas";
    public const string Packer = "packer";

    /// <summary>Frames of the generated walking animation.</summary>
    internal const int WalkingFrames = 8;

    private static readonly Dictionary<string, SceneDefinition> s_scenes = new(StringComparer.Ordinal)
    {
        [Atlas] = new SceneDefinition("Demos/Atlas/DynamicAtlas.scene", _ => BuildAtlas()),
        [Packer] = new SceneDefinition("Demos/Atlas/Packing.scene", _ => BuildPacker()),
    };

    /// <summary>The launcher names, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = [Atlas, Packer];

    /// <summary>The scene of the demo called <paramref name="name"/>, or null for an unknown name.</summary>
    public static SceneDefinition? Find(string name) => s_scenes.GetValueOrDefault(name);

    /// <summary>Adds the demo's scene to <paramref name="player"/>'s build list and loads it; false for an unknown name.</summary>
    public static bool TryLoad(Player player, string name)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (Find(name) is not { } scene)
        {
            return false;
        }

        bool listed = false;
        for (int i = 0; i < player.Scenes.SceneCountInBuild; i++)
        {
            listed |= player.Scenes.GetScenePathByBuildIndex(i) == scene.Path;
        }

        if (!listed)
        {
            player.Scenes.AddToBuild(scene);
        }

        player.Scenes.LoadScene(scene.Path);
        return true;
    }

    private static void BuildAtlas()
    {
        Transform canvas = Canvas();
        Label(canvas, "Dynamic atlas: icons drawn from the 512 atlas; right, its pages (Space adds views)", new Vector2(0f, 330f));

        for (int i = 0; i < 14; i++)
        {
            int side = 48 + (i * 37 % 5) * 24;
            Texture2D texture = Icon($"atlas-demo-icon-{i}", side, Hue(i));
            var obj = new SceneObject($"Icon {i}", typeof(RectTransform));
            obj.Transform.SetParent(canvas, false);
            ((RectTransform)obj.Transform).Set(
                new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(side, side),
                new Vector2(-560f + i % 4 * 150f, 220f - i / 4 * 150f));

            // Configured while inactive: the image moves its sprite into the atlas when it is created.
            obj.SetActive(false);
            DynamicImage image = obj.AddComponent<DynamicImage>();
            image.atlasGroup = DynamicAtlasGroup.Size_512;
            image.Sprite = Sprite.Create(texture);
            obj.SetActive(true);
        }

        var viewerObject = new SceneObject("Atlas Pages", typeof(RectTransform));
        viewerObject.Transform.SetParent(canvas, false);
        ((RectTransform)viewerObject.Transform).Set(
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(512f, 512f), new Vector2(330f, -20f));
        viewerObject.AddComponent<RawImage>();
        AtlasDebug viewer = viewerObject.AddComponent<AtlasDebug>();
        new SceneObject("Atlas Demo").AddComponent<AtlasDemoStarter>().viewer = viewer;
    }

    private static void BuildPacker()
    {
        Transform canvas = Canvas();
        UiFactory.CreateEventSystem();

        var box = new SceneObject("Packing Box", typeof(RectTransform));
        box.Transform.SetParent(canvas, false);
        ((RectTransform)box.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(512f, 512f), new Vector2(40f, 40f));
        Image boxImage = box.AddComponent<Image>();

        Slider width = LabelledSlider(canvas, "Width", new Vector2(-320f, 330f));
        Slider height = LabelledSlider(canvas, "Height", new Vector2(-320f, 295f));
        Text timing = Label(canvas, string.Empty, new Vector2(200f, 312f)).GetComponent<Text>()!;

        var packingObject = new SceneObject("Rectangle Packing");
        RectanglePackingExample packing = packingObject.AddComponent<RectanglePackingExample>();
        packing.img = boxImage;
        packing.sliderWidth = width;
        packing.sliderHeight = height;
        packing.packingTimeText = timing;

        var animObject = new SceneObject("Walking", typeof(RectTransform));
        animObject.Transform.SetParent(canvas, false);
        ((RectTransform)animObject.Transform).Set(
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(256f, 256f), new Vector2(350f, 0f));
        Image anim = animObject.AddComponent<Image>();
        Label(canvas, "Asset packer: sprites packed at run time", new Vector2(350f, 160f));

        string source = WriteWalkingFrames();
        var packerObject = new SceneObject("Asset Packer");
        packerObject.AddComponent<Packer>();
        AssetPackerExample example = packerObject.AddComponent<AssetPackerExample>();
        example.anim = anim;
        example.spriteFolder = source;
    }

    private static Transform Canvas()
    {
        var obj = new SceneObject("Canvas", typeof(RectTransform));
        obj.AddComponent<Canvas>();
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        return obj.Transform;
    }

    private static SceneObject Label(Transform parent, string content, Vector2 position)
    {
        SceneObject text = UiFactory.CreateText(parent, content);
        var rect = (RectTransform)text.Transform;
        rect.SizeDelta = new Vector2(520f, 30f);
        rect.AnchoredPosition = position;
        text.GetComponent<Text>()!.Color = Color.White;
        return text;
    }

    /// <summary>A slider of the packing box's side with a label to its left naming it and its value.</summary>
    private static Slider LabelledSlider(Transform parent, string name, Vector2 position)
    {
        SceneObject obj = UiFactory.CreateSlider(parent, name);
        ((RectTransform)obj.Transform).AnchoredPosition = position;
        Slider slider = obj.GetComponent<Slider>()!;
        slider.MinValue = 64f;
        slider.MaxValue = 640f;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(512f);

        SceneObject labelObject = Label(parent, string.Empty, position + new Vector2(-160f, 0f));
        labelObject.Name = name + " Label";
        ((RectTransform)labelObject.Transform).SizeDelta = new Vector2(140f, 30f);
        Text label = labelObject.GetComponent<Text>()!;
        label.Alignment = TextAnchor.MiddleRight;
        void Show(float value) => label.Content = $"{name} {value:0}";
        Show(slider.Value);
        slider.ValueChanged.AddListener(Show);
        return slider;
    }

    private static Color Hue(int i)
    {
        float h = i * 0.61803f % 1f;
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(r, g, b, 1f);
    }

    // A framed square with a diagonal, so placement and orientation are visible on the page.
    private static Texture2D Icon(string name, int side, Color fill)
    {
        var texture = new Texture2D(side, side) { Name = name };
        var pixels = new Color32[side * side];
        Color32 inner = fill;
        var frame = new Color32(255, 255, 255, 255);
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                bool edge = x < 3 || y < 3 || x >= side - 3 || y >= side - 3 || Math.Abs(x - y) < 2;
                pixels[y * side + x] = edge ? frame : inner;
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    // Eight frames of a stick figure whose legs swing, written once as PNGs below the persistent data folder.
    private static string WriteWalkingFrames()
    {
        string root = Path.Combine(Application.PersistentDataPath, "AssetPackerExample", "Sprites");
        string folder = Path.Combine(root, "Textures");
        Directory.CreateDirectory(folder);
        for (int frame = 0; frame < WalkingFrames; frame++)
        {
            string path = Path.Combine(folder, $"walking_{frame}.png");
            if (!File.Exists(path))
            {
                AtomicFile.WriteAllBytes(path, WalkingFrame(frame).EncodeToPNG());
            }
        }

        return root;
    }

    internal static Texture2D WalkingFrame(int frame)
    {
        const int Side = 64;
        var texture = new Texture2D(Side, Side) { Name = $"walking_{frame}" };
        var ink = new Color32(250, 210, 90, 255);
        float swing = MathF.Sin(frame / (float)WalkingFrames * MathF.Tau) * 14f;
        Line(texture, 32, 30, 32 + (int)swing, 4, ink);
        Line(texture, 32, 30, 32 - (int)swing, 4, ink);
        Line(texture, 32, 30, 32, 48, ink);
        Line(texture, 32, 44, 32 - (int)(swing * 0.8f), 32, ink);
        Line(texture, 32, 44, 32 + (int)(swing * 0.8f), 32, ink);
        for (int y = 48; y < 62; y++)
        {
            for (int x = 25; x < 39; x++)
            {
                if ((x - 32) * (x - 32) + (y - 55) * (y - 55) <= 36)
                {
                    texture.SetPixel(x, y, ink);
                }
            }
        }

        texture.Apply();
        return texture;
    }

    private static void Line(Texture2D texture, int x0, int y0, int x1, int y1, Color32 color)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int s = 0; s <= steps; s++)
        {
            float t = steps == 0 ? 0f : s / (float)steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t);
            int y = (int)MathF.Round(y0 + (y1 - y0) * t);
            for (int d = -1; d <= 1; d++)
            {
                if (x + d >= 0 && x + d < texture.Width && y >= 0 && y < texture.Height)
                {
                    texture.SetPixel(x + d, y, color);
                }
            }
        }
    }
}
