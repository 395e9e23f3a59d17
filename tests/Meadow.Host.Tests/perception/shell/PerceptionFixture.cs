/*
 * Sets up a headless player on a temporary data folder of its own, with one scene object that
 * carries the bootstrap and the image sources. The constructor wires everything in order: the
 * host, then the log sink, the model files and the camera backend, and last the components that
 * use them. Tests move time forward with Step or the StepUntil overloads, which add the captured
 * log to the message of a timeout. Dispose ends the host and then removes the folder.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Media;
using Meadow.Engine.Mathematics;
using Meadow.Host.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>A headless player with a Bootstrap object carrying every source, test cameras and test clips, and the installed models.</summary>
internal sealed class PerceptionFixture : IDisposable
{
    public PerceptionFixture(ImageSourceType defaultSource = ImageSourceType.WebCamera, params CameraDevice[] cameras)
    {
        // The system picks an unused folder name, so fixtures never share persisted data.
        DataPath = Directory.CreateTempSubdirectory("meadow-perception-").FullName;
        Host = new HeadlessHost(new PlayerOptions { PersistentDataPath = DataPath, BuiltinContentPath = Path.Combine(DataPath, "builtin") });
        Log = new CaptureLogSink();
        Host.Player.Logger.AddSink(Log);

        // The trained models set-up installed, where the built App has them beside its content.
        AssetLoader.Provide(new StreamingAssetsResourceManager(TestAssets.ModelFolder));
        Cameras = new TestCameraBackend(cameras);
        // The backend belongs to this player and is in place before WebCamSource is added below.
        // With no cameras passed, the params array is empty and the backend starts without
        // devices.
        CameraSystem.Of(Host.Player).Backend = Cameras;
        BootstrapObject = new SceneObject(Solution.BootstrapObjectName);
        WebCam = BootstrapObject.AddComponent<WebCamSource>();
        Image = BootstrapObject.AddComponent<StaticImageSource>();
        Image.availableSources = [MakeImage("Red", new Color32(255, 0, 0, 255)), MakeImage("Blue", new Color32(0, 0, 255, 255))];
        Video = BootstrapObject.AddComponent<VideoSource>();
        Video.availableSources = [VideoClip.CreateTest("Walk", 64, 48, 10, 5)];
        AutoTest = BootstrapObject.AddComponent<VideoSource_AutoTest>();
        AutoTest.availableSources = [VideoClip.CreateTest("A", 32, 24, 10, 3, 1), VideoClip.CreateTest("B", 40, 30, 10, 3, 2), VideoClip.CreateTest("C", 32, 24, 10, 3, 3)];
        Bootstrap = BootstrapObject.AddComponent<Bootstrap>();
        // Set before the constructor returns, so the choice is made before a test can step a
        // frame.
        Bootstrap.defaultImageSource = defaultSource;
    }

    public string DataPath { get; }

    public HeadlessHost Host { get; }

    public Player Player => Host.Player;

    public CaptureLogSink Log { get; }

    public TestCameraBackend Cameras { get; }

    public SceneObject BootstrapObject { get; }

    public Bootstrap Bootstrap { get; }

    public WebCamSource WebCam { get; }

    public StaticImageSource Image { get; }

    public VideoSource Video { get; }

    public VideoSource_AutoTest AutoTest { get; }

    public static Texture2D MakeImage(string name, Color32 color)
    {
        var texture = new Texture2D(8, 8) { Name = name };
        texture.Fill(color);
        texture.Apply();
        return texture;
    }

    /// <summary>A "Solution" object with the source-screen solution, its pass-through runner and pool.</summary>
    public SourceScreenSolution AddSolution(RunningMode mode, int poolSize = 10)
    {
        SourceScreenSolution solution = SolutionParts.AddSolution<SourceScreenSolution, PassThroughGraphRunner>(mode);
        // The size goes in before SetActive(true), so the pool has it when the object becomes
        // active. A solution without a pool would throw here.
        solution.textureFramePool!.poolSize = poolSize;
        solution.SceneObject.SetActive(true);
        return solution;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The host's named wait; a timeout also shows what was logged.</summary>
    public void StepUntil(Func<bool> condition, string what, int limit = 600)
    {
        try
        {
            Host.StepUntil(condition, what, limit);
        }
        catch (TimeoutException e)
        {
            // The host's exception stays as the inner one, which keeps its stack trace. Other
            // exceptions, such as one thrown by the condition, pass through unchanged.
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", Log.Messages), e);
        }
    }

    /// <summary>The host's real-time wait, for results that come from the graph's own thread.</summary>
    public void StepUntilResults(Func<bool> condition, string what) => StepUntil(condition, what, TimeSpan.FromSeconds(30));

    /// <summary>
    /// The limit is elapsed time here, while the int overload takes a number.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, TimeSpan limit)
    {
        try
        {
            Host.StepUntil(condition, what, limit);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "\n" + string.Join("\n", Log.Messages), e);
        }
    }

    public void Dispose()
    {
        // The host ends first, so files it may hold open are closed before the folder goes. An
        // IOException from the delete is swallowed: a leftover folder must not fail a test that
        // passed.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
