// The boot road (boot/, namespace Meadow.Host.Boot): from the first scene to the updatable logic's first view.
//  - this file builds the first scene (the App registers it first): the patch window over the splash picture,
//    and the "Boot" object carrying InitBootNative;
//  - InitBootNative.cs, the boot component: adds the HotUpdateManager (HotUpdateManager.cs), which starts the
//    event, singleton and asset systems and runs the patch flow; on the flow's "初始化配置文件！" it loads the
//    language table and instantiates the boot view from the package;
//  - patch/: the flow itself, PatchManager.cs and its twelve Fsm* states (network check, package version,
//    manifest, download, loading the logic modules, cache clean-up, done), talking to the window only through the
//    messages of PatchEventDefine.cs and UserEventDefine.cs;
//  - ui/: the patch window (PatchWindow.cs, progress and the flow's questions) and the package's windows (home,
//    about, loading) and behaviours;
//  - the rest: services the asset system calls back into (GameQueryServices, StreamingAssetsHelper and the
//    BuildinFileManifest for the built-in copy, BundleKey and BundleStream for the bundle byte transform) and the
//    shipped build settings (SpawnManagerScriptableObject with its enums).
// Settings: NotUpdateData.HttpHost (the content server) and BundleKey.Value, set by the App before this scene
// loads. Depends on the engine and the platform's assets, events, singletons, state machine, HTTP and windows.
// Main thread, except the downloads the asset system runs.

using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Boot;

/// <summary>
/// The first scene: the patch window (progress bar, marker, percentage, tip line and the message box template) over
/// the splash picture, the event system and the boot object carrying <see cref="InitBootNative"/>. The patch window
/// comes first so it listens before the flow's first message.
/// </summary>
public static class BootScene
{
    public const string Path = "Assets/Scenes/Boot.scene";

    public static readonly Color BarBack = new(0.22f, 0.27f, 0.32f, 1f);
    public static readonly Color BarFill = new(0.35f, 0.78f, 0.45f, 1f);
    public static readonly Color BoxColor = new(0.95f, 0.95f, 0.92f, 1f);

    public static SceneDefinition Definition { get; } = new(Path, _ => Build());

    /// <summary>Builds the scene's objects in the active scene and returns the patch window.</summary>
    public static PatchWindow Build()
    {
        UiFactory.CreateEventSystem();
        PatchWindow window = BuildPatchWindow();
        BuildSplash();
        var boot = new SceneObject("Boot");
        boot.AddComponent<BhvApplicationQuit>();
        boot.AddComponent<InitBootNative>();
        return window;
    }

    /// <summary>A canvas over the scene's others, scaled from 1920 x 1080 as the patch window is: the road's windows draw on it.</summary>
    public static SceneObject CreateRoadCanvas(string name)
    {
        SceneObject canvas = UiFactory.CreateCanvas(name, sortingOrder: 10);
        CanvasScaler scaler = canvas.GetOrAddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>Builds the patch window alone (its canvas with the bar, the texts and the box template).</summary>
    public static PatchWindow BuildPatchWindow()
    {
        SceneObject canvas = CreateRoadCanvas("PatchWindow");

        SceneObject barBack = UiFactory.CreateImage(canvas.Transform, "BarBack");
        UiFactory.PlaceCentred(barBack, new Vector2(20f, -380f), new Vector2(1225f, 28f));
        barBack.GetComponent<Image>()!.Color = BarBack;

        SceneObject bar = UiFactory.CreateImage(canvas.Transform, "Slider");
        UiFactory.PlaceCentred(bar, new Vector2(20f, -380f), new Vector2(1225f, 28f));
        Image slider = bar.GetComponent<Image>()!;
        slider.Color = BarFill;
        slider.Type = ImageType.Filled;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0f;

        SceneObject cat = UiFactory.CreateImage(canvas.Transform, "Cat");
        UiFactory.PlaceCentred(cat, new Vector2(-592f, -340f), new Vector2(40f, 40f));
        cat.GetComponent<Image>()!.Color = Color.Yellow;

        SceneObject percent = UiFactory.CreateText(canvas.Transform, "0%", "ProcessTxt");
        UiFactory.PlaceCentred(percent, new Vector2(700f, -380f), new Vector2(140f, 40f));
        ConfigureText(percent, 28, TextAnchor.MiddleLeft, Color.White);

        SceneObject tips = UiFactory.CreateText(canvas.Transform, string.Empty, "Tips");
        UiFactory.PlaceCentred(tips, new Vector2(20f, -440f), new Vector2(1400f, 50f));
        ConfigureText(tips, 30, TextAnchor.MiddleCenter, Color.White);

        SceneObject box = UiFactory.CreateImage(canvas.Transform, "MessageBox");
        UiFactory.PlaceCentred(box, new Vector2(0f, 40f), new Vector2(980f, 420f));
        box.GetComponent<Image>()!.Color = BoxColor;
        SceneObject content = UiFactory.CreateText(box.Transform, string.Empty, "contentTxt");
        UiFactory.PlaceCentred(content, new Vector2(0f, 60f), new Vector2(880f, 220f));
        ConfigureText(content, 30, TextAnchor.MiddleCenter, UiFactory.TextColor);
        SceneObject sure = UiFactory.CreateButton(box.Transform, "立即更新", "sureBtn");
        UiFactory.PlaceCentred(sure, new Vector2(0f, -140f), new Vector2(320f, 80f));
        ConfigureText(sure.Transform.GetChild(0).SceneObject, 30, TextAnchor.MiddleCenter, UiFactory.TextColor);

        PatchWindow window = canvas.AddComponent<PatchWindow>();
        window._slider = slider;
        window.catImg = cat.GetComponent<Image>();
        window.processTxt = percent.GetComponent<Text>();
        window._tips = tips.GetComponent<Text>();
        window._messageBoxObj = box;
        return window;
    }

    private static void BuildSplash()
    {
        // Beneath the patch window: the splash is the picture behind the bar and the boxes until the view hides it.
        SceneObject canvas = UiFactory.CreateCanvas("SplashCanvas", sortingOrder: 5);
        SceneObject splash = UiFactory.CreatePanel(canvas.Transform, "Splash");
        splash.GetComponent<Image>()!.Color = new Color(0.07f, 0.09f, 0.12f, 1f);
        SceneObject title = UiFactory.CreateText(splash.Transform, "Meadow", "Title");
        UiFactory.PlaceCentred(title, new Vector2(0f, 300f), new Vector2(800f, 140f));
        ConfigureText(title, 96, TextAnchor.MiddleCenter, new Color(0.55f, 0.85f, 0.55f, 1f));
    }

    private static void ConfigureText(SceneObject obj, int size, TextAnchor alignment, Color color)
    {
        Text text = obj.GetComponent<Text>()!;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
    }
}
