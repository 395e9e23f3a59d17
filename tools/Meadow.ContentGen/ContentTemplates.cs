/*
 * Builds the boot object and the window templates, then saves each as a text file below the given
 * content root. WriteAll drives the run: a builder method returns a finished object tree, and the
 * local Save serializes it and records its location. The window builders start from Window, which
 * gives a centred, coloured root image, and add children through Label and ButtonAt.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Serialization;
using Meadow.Engine.UI;
using Meadow.Logic;

namespace Meadow.ContentGen;

/// <summary>
/// Builds the package's object templates in code and writes them as template files under content/assets, so the
/// files stay in step with the components they name. Run after changing a window's layout:
/// <c>dotnet run --project tools/Meadow.ContentGen -- content/assets</c>.
/// </summary>
public static class ContentTemplates
{
    public static readonly Color WindowColor = new(0.16f, 0.20f, 0.26f, 0.96f);

    /// <summary>Writes every template under <paramref name="contentRoot"/>; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string contentRoot)
    {
        // Not read again, but kept until the method returns, so the templates are built and saved
        // while the host is alive.
        using var host = new HeadlessHost();
        var written = new List<string>();
        var serializer = new TemplateSerializer();
        void Save(SceneObject root, string location)
        {
            // Locations use forward slashes and may lack a folder or an extension: "UIAbout"
            // becomes a file directly in the content root.
            string path = Path.Combine(contentRoot, location.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, serializer.WriteTemplate(root) + "\n");
            written.Add(location);
        }

        Save(Boot(), "Assets/_App/Prefabs/GeneralUI/boot.prefab");
        Save(MainView(), "Assets/_App/Prefabs/UI/Business/MainView.prefab");
        Save(Home(), BootView.HomeWindowLocation);
        Save(About(), "UIAbout");
        Save(Loading(), "Assets/_App/Prefabs/UI/UILoading.prefab");
        return written;
    }

    private static SceneObject Boot()
    {
        var boot = new SceneObject("boot");
        boot.AddComponent<BootView>();
        return boot;
    }

    private static SceneObject MainView()
    {
        SceneObject root = Window("MainView", new Vector2(1920f, 1080f));
        Label(root, "title", "Meadow", new Vector2(0f, 200f), new Vector2(900f, 120f), 72);
        return root;
    }

    private static SceneObject Home()
    {
        // The rows fit the 520 high window without overlapping: by centre and height, the title
        // spans 120 to 220, the version 45 to 95, Start -100 to -20 and About -210 to -130.
        SceneObject root = Window("UIHome", new Vector2(900f, 520f));
        Label(root, "title", "Meadow", new Vector2(0f, 170f), new Vector2(800f, 100f), 64);
        Label(root, "version", "Ver : ", new Vector2(0f, 70f), new Vector2(800f, 50f), 30);
        ButtonAt(root, "Start", "开始 Start Indítás", new Vector2(0f, -60f));
        ButtonAt(root, "About", "关于 About Névjegy", new Vector2(0f, -170f));
        return root;
    }

    private static SceneObject About()
    {
        SceneObject root = Window("UIAbout", new Vector2(1920f, 1080f));
        // Replaces the colour Window has just set: the full-size root becomes a half-transparent
        // black backdrop, and the smaller bg panel takes WindowColor instead.
        root.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.5f);
        // Stretched over the root and given a clear image, so the button covers the backdrop
        // without changing its look.
        SceneObject mask = UiFactory.CreateButton(root.Transform, string.Empty, "mask");
        ((RectTransform)mask.Transform).Stretch();
        mask.GetComponent<Image>()!.Color = Color.Clear;
        SceneObject bg = UiFactory.CreateImage(root.Transform, "bg");
        UiFactory.PlaceCentred(bg, Vector2.Zero, new Vector2(1000f, 600f));
        bg.GetComponent<Image>()!.Color = WindowColor;
        // Parented to bg, not the root; 900x520 inside 1000x600 leaves margins of 50 at the sides
        // and 40 above and below.
        Label(bg, "info", string.Empty, Vector2.Zero, new Vector2(900f, 520f), 30);
        return root;
    }

    private static SceneObject Loading()
    {
        SceneObject root = Window("UILoading", new Vector2(1920f, 1080f));
        Label(root, "info", "Loading", Vector2.Zero, new Vector2(600f, 80f), 40);
        return root;
    }

    private static SceneObject Window(string name, Vector2 size)
    {
        SceneObject root = UiFactory.CreateImage(null, name);
        UiFactory.PlaceCentred(root, Vector2.Zero, size);
        root.GetComponent<Image>()!.Color = WindowColor;
        return root;
    }

    private static void Label(SceneObject parent, string name, string content, Vector2 position, Vector2 size, int fontSize)
    {
        SceneObject obj = UiFactory.CreateText(parent.Transform, content, name);
        UiFactory.PlaceCentred(obj, position, size);
        Text text = obj.GetComponent<Text>()!;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
    }

    private static void ButtonAt(SceneObject parent, string name, string label, Vector2 position)
    {
        SceneObject button = UiFactory.CreateButton(parent.Transform, label, name);
        UiFactory.PlaceCentred(button, position, new Vector2(420f, 80f));
        // Relies on CreateButton making the label the button's first child; if that order changes,
        // this lookup breaks.
        button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.FontSize = 30;
    }
}
