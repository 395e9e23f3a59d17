using LumbraFramework;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Tests.Framework;

/// <summary>The asset manager over the real asset-bundle manager, in simulation mode (local files, no network).</summary>
[Collection(FrameworkCollection.Name)]
public sealed class AssetBundlesPackageTest : IDisposable
{
    private const string Text = "Assets/_App/Config/about.txt";
    private const string Template = "Assets/_App/Prefabs/Box.prefab";

    // The manager reads files off the main thread: waits give the workers real time.
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadow-framework-" + Guid.NewGuid().ToString("N"));
    private readonly FrameworkHost _f;

    public AssetBundlesPackageTest()
    {
        Write(Text, "about us");
        Write(Template, """{ "kind": "template", "version": 1, "object": { "name": "Box" } }""");
        _f = new FrameworkHost();
        AssetBundles.Initialize(new AssetBundleSettings { EditorContentRoot = Path.Combine(_dir, "content") });
        ResourcePackage package = AssetBundles.CreatePackage("DefaultPackage");
        AssetBundles.SetDefaultPackage(package);
        string manifest = EditorSimulateModeHelper.SimulateBuild(nameof(BuildPipelineKind.BuiltinBuildPipeline), "DefaultPackage");
        InitializationOperation init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = manifest });
        _f.Host.StepUntil(() => init.IsDone, "initialisation", s_wait);
        Assert.Equal(OperationStatus.Succeeded, package.InitializeStatus);
    }

    public void Dispose()
    {
        AssetBundles.Shutdown();
        _f.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Loads_instances_texts_and_failures_go_through_the_default_package()
    {
        var manager = new ResourceManager();
        SceneObject? box = null;
        string? text = null;
        string? missing = null;

        manager.InstantiateAsync(Template, o => box = o);
        manager.ReadTextStringAsync(Text, s => text = s);
        manager.ReadTextStringAsync("Assets/_App/Config/none.txt", s => missing = s);
        _f.Host.StepUntil(() => box is not null && text is not null && missing is not null, "the three loads", s_wait);

        Assert.Equal("Box(Clone)", box!.Name);
        Assert.Same(manager.Instances!.InstanceRoot, box.Transform.Parent);
        Assert.Equal(2, manager.Counts[Template]);
        Assert.Equal("about us", text);
        Assert.Equal("", missing);
        Assert.Contains("[LoadAssetAsync] Assets/_App/Config/none.txt 加载失败！", _f.Errors);
        Assert.False(manager.Counts.ContainsKey("Assets/_App/Config/none.txt"));

        manager.UnLoadAsset(Text);
        Assert.Equal("about us"u8.ToArray(), manager.ReadTextBytes(Text));
        Assert.False(manager.Counts.ContainsKey(Text));
    }

    private void Write(string location, string content) =>
        AtomicFile.WriteAllText(Path.Combine(_dir, "content", location.Replace('/', Path.DirectorySeparatorChar)), content);
}
