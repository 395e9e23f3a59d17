/*
 * Runs the perception demo in a headless player: its start scene, menus, image and video sources,
 * and the graph of each solution scene. DemoContent builds a data folder with models and chosen
 * photos, and its Start loads the start scene and steps until face detection is active. DemoHost
 * wraps that in a disposable host with a captured log, while the video test sets up its own host
 * because it needs an environment variable in place first. Tests act by invoking buttons and then
 * stepping, since work advances as the player is stepped.
 */
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Engine.UI;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so these take turns with
/// the others in that collection.
/// </summary>
[Collection(FfmpegTests.Collection)]
public sealed class PerceptionDemoTests
{
    // The astronaut's right eye (on the picture's left), relative to the photo.
    private static readonly System.Numerics.Vector2 s_astronautEye = new(202f / 512f, 98f / 512f);

    /// <summary>
    /// Cases are drawn from the demo's own list, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> SolutionScenePaths => new(PerceptionDemoScenes.SolutionScenes.Select(s => s.Path));

    [Fact]
    public void The_start_scene_opens_face_detection_and_its_menus_reach_the_source_dialog_and_every_scene()
    {
        using var demo = new DemoHost(photos: null);
        demo.Start();
        HeadlessHost host = demo.Host;

        // Without the photo folder the still images are the computed ones, and the demo says so.
        Assert.Equal(["Checkerboard", "Meadow", "Sky"], host.Player.Scenes.FindFirst<StaticImageSource>()!.sourceCandidateNames!);
        Assert.True(demo.Log.Contains("no photo folder at"));
        Transform lines = host.Player.Scenes.FindFirst<GUIConsole>()!.contentRoot!;
        // The console's rows are read through their LogLine components, which shows that the
        // bootstrap's message reached the screen and not just the log.
        Assert.Contains(
            Enumerable.Range(0, lines.ChildCount).Select(i => lines.GetChild(i).SceneObject.GetComponent<LogLine>()!.messageArea!.Content),
            text => text == "Bootstrap ok");

        // The menu button opens the source dialog over a paused solution.
        FaceDetectionSolution solution = host.Player.Scenes.FindFirst<FaceDetectionSolution>()!;
        // The solution must hold the same Bootstrap that the scene finds by object name, not a
        // second one.
        Assert.Same(solution.bootstrap, host.Player.Scenes.FindObject(Solution.BootstrapObjectName)!.GetComponent<Bootstrap>());
        Click(host, Solution.MenuButtonObjectName);
        Assert.True(solution.isPaused);
        Modal modal = host.Player.Scenes.FindFirst<Modal>()!;
        Assert.NotNull(modal.contents!.GetComponent<ImageSourceConfig>());
        modal.contents.GetComponent<ImageSourceConfig>()!.Exit();
        // A step after Exit lets the dialog close before the next menu opens in the same modal.
        host.Step();

        // The solution menu lists every scene after the start scene, two to a row; the odd last one is alone.
        Click(host, PerceptionDemoScenes.SolutionsButtonObjectName);
        Transform grid = modal.contents!.Transform.Find(SolutionMenu.GridPath)!;
        // Label i sits in row i / 2, cell i % 2: Hair Segmentation, i = 7, is row 3, cell 1.
        // Eleven scenes fill six rows, so the twelfth cell exists with an empty text.
        string[] labels = [.. Enumerable.Range(0, grid.ChildCount * 2).Select(i => grid.GetChild(i / 2).GetChild(i % 2).SceneObject.GetComponentInChildren<Text>()!.Content)];
        Assert.Equal(
            ["Face Detection", "Face Mesh", "Iris Tracking", "Hand Tracking", "Pose Tracking", "Holistic", "Selfie Segmentation", "Hair Segmentation", "Object Detection", "Video Output", "Perception Source", ""],
            labels);

        // The last button opens the source screen, which runs the current source through.
        grid.GetChild(5).GetChild(0).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        host.StepUntil(() => host.Player.Scenes.ActiveScene.Path == PerceptionDemoScenes.SourcePath, "the source screen", 300);
        SourceScreenSolution source = host.Player.Scenes.FindFirst<SourceScreenSolution>()!;
        // Asking for three frames shows that the source keeps delivering, not just that the screen
        // opened.
        host.StepUntil(() => source.framesSent >= 3, "3 frames sent", 300);
    }

    [Fact]
    public void Face_detection_on_the_photos_boxes_the_astronaut_and_draws_nothing_on_the_coffee()
    {
        using var demo = new DemoHost(photos: ["astronaut.png", "coffee.png"]);
        demo.Start();
        HeadlessHost host = demo.Host;
        StaticImageSource image = host.Player.Scenes.FindFirst<StaticImageSource>()!;
        // Photos come first, listed without their extension, followed by the computed images.
        // ChooseStillImage relies on this order: index 1 is the coffee.
        Assert.Equal(["astronaut", "coffee", "Checkerboard", "Meadow", "Sky"], image.sourceCandidateNames!);
        Assert.Same(image, ImageSourceProvider.ImageSource);
        DetectionListAnnotationController layer = host.Player.Scenes.FindFirst<DetectionListAnnotationController>()!;

        // The shown list can be null before a result arrives, so the pattern tests for null and
        // for an empty list together.
        host.StepUntil(() => layer.shown is { Count: > 0 }, "a face on the astronaut", TimeSpan.FromSeconds(30));
        Detection face = Assert.Single(layer.shown!);
        // Box and eye are both relative to the picture, from 0 to 1, so no pixel size is needed.
        // The eye lies at about (0.39, 0.19) and must fall strictly inside the box.
        Assert.True(face.XMin < s_astronautEye.X && face.XMin + face.Width > s_astronautEye.X && face.YMin < s_astronautEye.Y && face.YMin + face.Height > s_astronautEye.Y, $"{face} holds the eye");
        Assert.Equal(6, face.RelativeKeypoints.Count);

        // The coffee, chosen in the source dialog, restarts the solution; its frames draw nothing.
        DemoContent.ChooseStillImage(host, 1);
        Assert.Equal("coffee", image.sourceName);
        // The count is read after the switch, and five further draws are awaited. Checking at once
        // could pass merely because the coffee had not been processed yet.
        int draws = layer.drawCount;
        host.StepUntil(() => layer.drawCount >= draws + 5, "five draws of the coffee", TimeSpan.FromSeconds(30));
        Assert.True(layer.shown is null or { Count: 0 }, $"{layer.shown?.Count} detections on the coffee");
    }

    [Theory]
    [MemberData(nameof(SolutionScenePaths))]
    public void Every_solution_scene_runs_its_graph_on_the_current_source(string path)
    {
        using var demo = new DemoHost(photos: ["astronaut.png"]);
        demo.Start();
        HeadlessHost host = demo.Host;
        host.Player.Scenes.LoadScene(path);
        // The loaded scene becomes active during stepping, so the solution is looked up after this
        // wait and not in the scene being left.
        host.StepUntil(() => host.Player.Scenes.ActiveScene.Path == path, path, 60);

        // Frames handed over are counted by the solution's base, whichever graph runner it is closed over.
        Solution solution = host.Player.Scenes.FindObject(ModalContents.SolutionObjectName)!.GetComponent<Solution>()!;
        // Reflection reads the property from the run-time type, because the Solution reference
        // does not offer it; nameof just supplies a compiler-checked name. The value is unboxed,
        // so the property has to be a long exactly. As a local function it reads afresh at each
        // poll.
        long FramesSent() => (long)solution.GetType().GetProperty(nameof(SourceScreenSolution.framesSent))!.GetValue(solution)!;
        try
        {
            host.StepUntil(() => FramesSent() >= 3, "3 frames through " + solution.TAG, TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException e)
        {
            // A bare timeout would not say why a graph stalled, so the captured log is added to
            // the message and the first exception kept as the inner one.
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", demo.Log.Messages), e);
        }


        // Frames may flow even though something was logged as wrong, so errors and exceptions fail
        // the test too. Selecting the messages puts their text in the failure output.
        Assert.Empty(demo.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message));
    }

    /// <summary>
    /// Invokes the button's handler directly, then steps once so that what it opened is there for
    /// the caller to inspect.
    /// </summary>
    private static void Click(HeadlessHost host, string button)
    {
        host.Player.Scenes.FindObject(button)!.GetComponent<Button>()!.OnClick.Invoke();
        host.Step();
    }

    /// <summary>A headless player on <see cref="DemoContent"/>, its log captured.</summary>
    private sealed class DemoHost : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor's body, so the folder exists when the
        /// options are built from it.
        /// </summary>
        private readonly string _data = Directory.CreateTempSubdirectory("meadow-perception-demo-").FullName;

        public DemoHost(string[]? photos)
        {
            Host = new HeadlessHost(DemoContent.Options(_data, photos));
            // The sink is attached before Start is called, so messages from loading the scenes are
            // captured.
            Host.Player.Logger.AddSink(Log);
        }

        public HeadlessHost Host { get; }

        public CaptureLogSink Log { get; } = new();

        public void Start() => DemoContent.Start(Host);

        public void Dispose()
        {
            // The host goes first, as it may still use files in the folder. Deleting recursively
            // removes the links to the models, not the models themselves.
            Host.Dispose();
            Directory.Delete(_data, true);
        }
    }

    /// <summary>
    /// When the clip exists it heads the candidate list; when the path is missing, Test Bars does
    /// and the log says that the file is not used.
    /// </summary>
    [FfmpegTheory]
    [InlineData(true, "walkers-640x480")]
    [InlineData(false, "Test Bars")]
    public void The_video_from_the_environment_is_listed_first_and_a_missing_one_is_reported(bool exists, string first)
    {
        string data = Directory.CreateTempSubdirectory("meadow-perception-demo-").FullName;
        string? before = Environment.GetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable);
        // Set before the host is created, so the start scene finds the value when it builds its
        // video source.
        Environment.SetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable, exists ? FfmpegTests.Clip : Path.Combine(data, "no such clip.mp4"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data });
            var log = new CaptureLogSink();
            host.Player.Logger.AddSink(log);
            host.Player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
            host.Player.Scenes.LoadScene(PerceptionDemoScenes.Start.Path);
            host.StepUntil(() => host.Player.Scenes.FindFirst<VideoSource>() is not null, "the start scene's video source", 300);

            VideoSource video = host.Player.Scenes.FindFirst<VideoSource>()!;
            Assert.Equal(first, video.sourceCandidateNames![0]);
            if (exists)
            {
                VideoClip clip = video.availableSources![0];
                // Sixty frames at 10 per second make a clip of six seconds.
                Assert.Equal((640, 480, 10.0, 60L), (clip.Width, clip.Height, clip.FrameRate, clip.FrameCount));
            }
            else
            {
                Assert.True(log.Contains($"the video file from {PerceptionDemoScenes.VideoFileVariable} is not used"));
            }
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value is put back; a
            // null removes the variable again.
            Environment.SetEnvironmentVariable(PerceptionDemoScenes.VideoFileVariable, before);
            Directory.Delete(data, true);
        }
    }
}

/// <summary>The perception demo's built-in content for a test player: the models and the chosen installed photos.</summary>
internal static class DemoContent
{
    /// <summary>
    /// Options for a player whose data lives in <paramref name="data"/> and whose built-in content holds the App's model
    /// folder (installed and shipped models, linked in) and the given photos (none: no photo folder).
    /// </summary>
    public static PlayerOptions Options(string data, string[]? photos)
    {
        string builtin = Path.Combine(data, "builtin");
        // Null and an empty array differ: null creates no photo folder, while an empty array
        // creates one with nothing in it.
        if (photos is not null)
        {
            string folder = Directory.CreateDirectory(Path.Combine(builtin, PerceptionDemoScenes.PhotoFolder)).FullName;
            foreach (string photo in photos)
            {
                // Copy does not overwrite, so naming a photo twice, or building options twice for
                // one data folder, throws.
                File.Copy(Path.Combine(TestAssets.PhotoFolder, photo), Path.Combine(folder, photo));
            }
        }

        string models = Directory.CreateDirectory(Path.Combine(builtin, Bootstrap.ModelFolder)).FullName;
        // Installed models are listed before shipped ones, and a name already linked is skipped,
        // so the installed file wins when both folders have it.
        foreach (string file in Directory.EnumerateFiles(TestAssets.ModelFolder).Concat(Directory.EnumerateFiles(TestAssets.ShippedModelFolder)))
        {
            string link = Path.Combine(models, Path.GetFileName(file));
            if (!File.Exists(link))
            {
                // Linking avoids copying the model files for each test's host.
                File.CreateSymbolicLink(link, file);
            }
        }

        return new PlayerOptions { PersistentDataPath = data, BuiltinContentPath = builtin };
    }

    /// <summary>Chooses still image <paramref name="index"/> in the image-source dialog, as a user does, and closes it (the solution restarts).</summary>
    public static void ChooseStillImage(HeadlessHost host, int index)
    {
        host.Player.Scenes.FindObject(Solution.MenuButtonObjectName)!.GetComponent<Button>()!.OnClick.Invoke();
        // The dialog's contents are read after this step, once the menu click has taken effect.
        host.Step();
        SceneObject dialog = host.Player.Scenes.FindFirst<Modal>()!.contents!;
        // The index counts positions in the current source's candidate list, so what it selects
        // depends on the photos the host was given.
        dialog.Transform.Find(ImageSourceConfig.SourcePath)!.SceneObject.GetComponent<Dropdown>()!.Value = index;
        // Exit is not followed by a step here, so the caller has to step the host for the
        // restarted solution to run.
        dialog.GetComponent<ImageSourceConfig>()!.Exit();
    }

    /// <summary>Loads the start scene and waits until it has opened build index 1, the face detection scene.</summary>
    public static void Start(HeadlessHost host)
    {
        // The start scene is added to the build before it is loaded by path; the wait then covers
        // its bootstrap and the scene change it makes by itself.
        host.Player.Scenes.AddToBuild(PerceptionDemoScenes.Start);
        host.Player.Scenes.LoadScene(PerceptionDemoScenes.Start.Path);
        string first = PerceptionDemoScenes.SolutionScenePath("Face Detection");
        host.StepUntil(() => host.Player.Scenes.ActiveScene.Path == first, "the face detection scene", 300);
        // Confirms that face detection really holds build index 1, the position that follows the
        // start scene.
        Assert.Equal(first, host.Player.Scenes.GetScenePathByBuildIndex(1));
    }
}
