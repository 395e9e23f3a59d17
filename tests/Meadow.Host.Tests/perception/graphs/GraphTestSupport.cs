using System.Collections;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Host.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>An image source whose orientation a test sets.</summary>
internal sealed class OrientedImageSource : ImageSource
{
    public int rotationDegrees;

    public bool verticallyFlipped;

    public bool frontFacing = false;

    public override int rotation => rotationDegrees;

    public override bool isVerticallyFlipped => verticallyFlipped;

    public override bool isFrontFacing => frontFacing;

    public override string? sourceName => "oriented";

    public override string[]? sourceCandidateNames => ["oriented"];

    public override ResolutionStruct[]? availableResolutions => [new ResolutionStruct(64, 48, 30)];

    public override bool isPrepared => true;

    public override bool isPlaying => true;

    public override void SelectSource(int sourceId)
    {
    }

    public override IEnumerator Play()
    {
        yield break;
    }

    public override IEnumerator Resume()
    {
        yield break;
    }

    public override void Pause()
    {
    }

    public override void Stop()
    {
    }

    public override Texture? GetCurrentTexture() => null;
}

/// <summary>A runner over one node of the given calculator, fed frames on "input_video"; it needs no models.</summary>
internal abstract class OneNodeRunner : GraphRunner
{
    protected OneNodeRunner(string calculator)
    {
        cpuConfig = new Meadow.Platform.Assets.TextAsset(calculator, System.Text.Encoding.UTF8.GetBytes($$"""
            input_stream: "input_video"
            node { calculator: "{{calculator}}" input_stream: "input_video" }
            """));
    }

    public override void StartRun(ImageSource imageSource) => StartRun(new Meadow.Platform.Perception.SidePacket());

    public void Add(TextureFrame frame) => AddTextureFrameToInputStream("input_video", frame);

    protected override IList<WaitForResult> RequestDependentAssets() => [];
}

/// <summary>Helpers for running graph runners on a headless player.</summary>
internal static class GraphTestSupport
{
    /// <summary>Adds runner <typeparamref name="T"/> whose model files are prepared at once, recording their names.</summary>
    public static T AddRunner<T>(List<string>? requested = null)
        where T : GraphRunner
    {
        var obj = new SceneObject(typeof(T).Name);
        T runner = obj.AddComponent<T>();
        runner.assetPreparer = (name, _, _) => Prepared(name, requested);
        return runner;
    }

    /// <summary>Initialises <paramref name="runner"/> for <paramref name="mode"/> and steps until the wait ends.</summary>
    public static WaitForResult Initialize(HeadlessHost host, GraphRunner runner, RunningMode mode)
    {
        WaitForResult wait = runner.WaitForInit(mode);
        host.StepUntil(() => !wait.keepWaiting, "initialisation", 100);
        return wait;
    }

    /// <summary>A headless player whose graphs find the installed models.</summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath(), BuiltinContentPath = Path.GetTempPath() });
        AssetLoader.Provide(new StreamingAssetsResourceManager(TestAssets.ModelFolder));
        return host;
    }

    private static IEnumerator Prepared(string name, List<string>? requested)
    {
        requested?.Add(name);
        yield break;
    }
}
