using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Media;
using Meadow.Engine.UI;

namespace Meadow.Host.Perception;

/// <summary>
/// The perception start-up, source screen and solution scenes, built in code. <see cref="Start"/> is the start scene:
/// the Bootstrap object with every image source (camera, the installed photos and three computed still images,
/// computed clips for video and auto-test), the on-screen console, and a controller that waits for the Bootstrap and
/// opens build index 1. The start scene adds what the build lacks of <see cref="SolutionScenes"/> (index 1 is face
/// detection) and then the <see cref="Source"/> scene, which shows the current source through a pass-through runner
/// with a status line. Every scene after the start has the console, a "MenuButton" that opens the image-source
/// dialog and a button that opens the menu of solution scenes. Real cameras are used when ffmpeg and a video device
/// exist; then the camera is the default source, otherwise the still images are. Main thread.
/// </summary>
public static partial class PerceptionDemoScenes
{
    public const string StartPath = "Perception/Perception Start.scene";
    public const string SourcePath = "Perception/Perception Source.scene";

    /// <summary>A video file the demo's video source lists first (read through ffmpeg when it is installed).</summary>
    public const string VideoFileVariable = "MEADOW_PERCEPTION_VIDEO";

    public static SceneDefinition Start { get; } = new(StartPath, BuildStart);

    public static SceneDefinition Source { get; } = new(SourcePath, BuildSource);

    private static void BuildStart(Scene scene)
    {
        Player player = Player.Current;
        SceneManager scenes = player.Scenes;
        var inBuild = Enumerable.Range(0, scenes.SceneCountInBuild).Select(scenes.GetScenePathByBuildIndex).ToHashSet(StringComparer.Ordinal);
        foreach (SceneDefinition definition in SolutionScenes.Append(Source))
        {
            if (!inBuild.Contains(definition.Path))
            {
                scenes.AddToBuild(definition);
            }
        }

        FfmpegCameraBackend? cameras = FfmpegCameraBackend.TryCreate();
        if (cameras is not null)
        {
            CameraSystem.Of(player).Backend = cameras;
        }

        SceneObject canvas = UiFactory.CreateCanvas("Start Canvas");
        UiFactory.CreateEventSystem();
        SceneObject screen = UiFactory.CreateRawImage(canvas.Transform, "Console Area");
        ((RectTransform)screen.Transform).Stretch();
        GUIConsole consoleTemplate = GUIConsole.Create(canvas.Transform, 50);
        consoleTemplate.SceneObject.SetActive(false);
        ((RectTransform)consoleTemplate.Transform).Stretch();

        var boot = new SceneObject(Solution.BootstrapObjectName);
        boot.SetActive(false);
        AddSources(boot, player);
        Bootstrap bootstrap = boot.AddComponent<Bootstrap>();

        // Without a real camera the photos make a better first picture than the test camera's pattern.
        bootstrap.defaultImageSource = cameras is not null ? ImageSourceType.WebCamera : ImageSourceType.Image;
        StartSceneController controller = boot.AddComponent<StartSceneController>();
        controller.screen = screen.GetComponent<RawImage>();
        controller.consolePrefab = consoleTemplate.SceneObject;
        boot.SetActive(true);
    }

    private static void AddSources(SceneObject boot, Player player)
    {
        boot.AddComponent<WebCamSource>();
        StaticImageSource image = boot.AddComponent<StaticImageSource>();
        image.availableSources =
        [
            .. LoadPhotos(Path.Combine(player.Application.BuiltinContentPath, PhotoFolder), player.Logger),
            Checkerboard("Checkerboard", new Color32(230, 230, 230, 255), new Color32(40, 40, 40, 255)),
            Checkerboard("Meadow", new Color32(120, 200, 90, 255), new Color32(60, 130, 50, 255)),
            Checkerboard("Sky", new Color32(120, 170, 240, 255), new Color32(240, 240, 255, 255)),
        ];
        VideoSource video = boot.AddComponent<VideoSource>();
        video.availableSources = [VideoClip.CreateTest("Test Bars", 320, 180, 30, 90, 1), VideoClip.CreateTest("Test Bars Wide", 640, 360, 30, 120, 2)];
        if (Environment.GetEnvironmentVariable(VideoFileVariable) is { Length: > 0 } file)
        {
            try
            {
                video.availableSources.Insert(0, VideoClip.FromFile(file));
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
            {
                player.Logger.Warning($"Perception demo: the video file from {VideoFileVariable} is not used: {e.Message}");
            }
        }
        VideoSource_AutoTest autoTest = boot.AddComponent<VideoSource_AutoTest>();
        autoTest.availableSources = [VideoClip.CreateTest("Auto 1", 320, 180, 30, 60, 3), VideoClip.CreateTest("Auto 2", 320, 240, 30, 60, 4)];
    }

    private static void BuildSource(Scene scene)
    {
        (Transform canvas, Screen screen) = CreateScreenCanvas("Source Canvas");
        SourceScreenSolution solution = SolutionParts.AddSolution<SourceScreenSolution, PassThroughGraphRunner>(RunningMode.Async);
        solution.screen = screen;

        SceneObject status = UiFactory.CreateText(canvas, string.Empty, "Status");
        ((RectTransform)status.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 40), Vector2.Zero);
        status.AddComponent<SourceStatusLine>().solution = solution;
        AddConsoleAndMenus(canvas, solution);
        solution.SceneObject.SetActive(true);
    }

    /// <summary>A canvas (with the event system when the scene has none) and the fitted screen on it.</summary>
    private static (Transform Canvas, Screen Screen) CreateScreenCanvas(string name)
    {
        SceneObject canvas = UiFactory.CreateCanvas(name);
        if (Player.Current.Scenes.FindFirst<EventSystem>() is null)
        {
            UiFactory.CreateEventSystem();
        }

        SceneObject screenObject = UiFactory.CreateRawImage(canvas.Transform, "Screen");
        ((RectTransform)screenObject.Transform).SizeDelta = new Vector2(640, 360);
        Screen screen = screenObject.AddComponent<Screen>();
        screenObject.AddComponent<AutoFit>().fitMode = FitMode.Shrink;
        return (canvas.Transform, screen);
    }

    /// <summary>
    /// The console along the bottom, the "MenuButton" that opens the image-source dialog, the button that opens the
    /// menu of solution scenes, and the modal panel both dialogs open in (pausing <paramref name="solution"/>).
    /// </summary>
    private static void AddConsoleAndMenus(Transform canvas, Solution solution)
    {
        GUIConsole console = GUIConsole.Create(canvas, 30);
        ((RectTransform)console.Transform).Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 160), Vector2.Zero);

        Modal modal = PerceptionDialogs.CreateModalPanel(canvas, solution);
        AddModalButton(canvas, modal, PerceptionDialogs.CreateImageSourceConfig(canvas), "Source…", Solution.MenuButtonObjectName, new Vector2(-10, -50));
        AddModalButton(canvas, modal, PerceptionDialogs.CreateSolutionMenu(canvas), "Solutions…", SolutionsButtonObjectName, new Vector2(-180, -50));
        modal.Transform.SetAsLastSibling();
    }

    private static void AddModalButton(Transform canvas, Modal modal, SceneObject dialog, string label, string name, Vector2 position)
    {
        SceneObject button = UiFactory.CreateButton(canvas, label, name);
        ((RectTransform)button.Transform).Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(160, 40), position);
        ModalButton opener = button.AddComponent<ModalButton>();
        opener.modalPanel = modal.SceneObject;
        opener.contents = dialog;
        button.GetComponent<Button>()!.OnClick.AddPersistentListener(opener, nameof(ModalButton.OpenAndPause));
    }

    private static Texture2D Checkerboard(string name, Color32 a, Color32 b)
    {
        var texture = new Texture2D(256, 256) { Name = name };
        var pixels = new Color32[256 * 256];
        for (int y = 0; y < 256; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                pixels[(y * 256) + x] = ((x / 32) + (y / 32)) % 2 == 0 ? a : b;
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
