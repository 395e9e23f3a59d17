/*
 * Checks asset handles from load to release: when they finish, who is told, what keeps an asset
 * alive and what shutdown does to them. The constructor writes a small content tree to a temporary
 * folder, starts a headless host and initialises the default package on a simulated build, so each
 * test begins with a package ready to load from. Loads make progress only while the host steps or
 * a caller blocks on the handle, hence the StepUntil calls between a request and its checks.
 * AssetBundles is static, so Dispose must shut it down before the next test sets it up again.
 */
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Tests.Assets;

/// <summary>Handles, notices and the frame rules, on the simulation mode (local files, no network).</summary>
public sealed class AssetHandleTest : IDisposable
{
    /// <summary>
    /// Locations are written with forward slashes and start at the content root; Write turns them
    /// into paths on disk.
    /// </summary>
    private const string Text = "Assets/_App/Config/a.txt";
    private const string Template = "Assets/_App/Prefabs/Box.prefab";
    private const string Scene = "Assets/_App/Scenes/Level.scene";
    private const string Atlas = "Assets/_App/Atlas/icons.spriteatlas";

    // The manager reads files on worker threads: waits give them real time.
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// A new folder name for each test, since the test class is constructed again for every case.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadow-handles-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly ResourcePackage _package;

    /// <summary>
    /// The order matters: the content must be on disk before the simulated build lists it, the host
    /// must exist before the manager is initialised, and the default package must be set before the
    /// static load calls are used.
    /// </summary>
    public AssetHandleTest()
    {
        Write(Text, "alpha");
        Write("Assets/_App/Config/b.txt", "beta");
        Write("Assets/_App/Config/c.txt", "gamma");
        Write(Template, """{ "kind": "template", "version": 1, "object": { "name": "Box" } }""");
        // The names under fields match the public fields of TestSettings below.
        Write("Assets/_App/Data/settings.asset", """{ "kind": "data", "version": 1, "fields": { "count": 3, "label": "three" } }""");
        Write(Scene, """{ "kind": "scene", "version": 1, "objects": [ { "name": "Ground" }, { "name": "Sky" } ] }""");
        // The atlas needs a real image behind it; its one sprite covers 2 by 2 of these 4 by 4
        // pixels.
        AtomicFile.WriteAllBytes(Path.Combine(_dir, "content", "Assets", "_App", "Atlas", "icons.png"), new Meadow.Engine.Graphics.Texture2D(4, 4).EncodeToPNG());
        Write(Atlas, """{ "texture": "Assets/_App/Atlas/icons.png", "sprites": [ { "name": "close", "rect": [0, 0, 2, 2] } ] }""");
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.Combine(_dir, "data"), BuiltinContentPath = Path.Combine(_dir, "builtin") });
        AssetBundles.Initialize(new AssetBundleSettings { EditorContentRoot = Path.Combine(_dir, "content") });
        _package = AssetBundles.CreatePackage("DefaultPackage");
        AssetBundles.SetDefaultPackage(_package);
        string manifest = EditorSimulateModeHelper.SimulateBuild(nameof(BuildPipelineKind.BuiltinBuildPipeline), "DefaultPackage");
        InitializationOperation init = _package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = manifest });
        // Initialisation is never finished inside the call, so frames have to run before the
        // package can be used.
        Assert.False(init.IsDone);
        _host.StepUntil(() => init.IsDone, "initialisation", s_wait);
        Assert.Equal(OperationStatus.Succeeded, _package.InitializeStatus);
    }

    /// <summary>
    /// The manager goes first, while the player it works with still exists, and the folder last,
    /// when nothing reads from it. Shutdown has to accept a second call, as one test has already
    /// made the first.
    /// </summary>
    public void Dispose()
    {
        AssetBundles.Shutdown();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Results_arrive_in_a_later_frame_once_and_late_notices_fire_at_once()
    {
        AssetHandle first = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        AssetHandle second = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        int fired = 0;
        first.Completed += _ => fired++;
        Assert.False(first.IsDone);
        _host.StepUntil(() => first.IsDone && second.IsDone, "first and second", s_wait);
        // Extra frames after the end, to show that the notice is not repeated.
        _host.Step(3);
        Assert.Equal(1, fired);
        Assert.Same(first.AssetObject, second.AssetObject);
        Assert.Equal("alpha", first.GetAssetObject<TextAsset>()!.Text);
        Assert.True(first.Task.IsCompleted);

        int late = 0;
        // Subscribing to a finished handle calls back within the += itself; the comparison also
        // checks that the handle passed is this one.
        first.Completed += h => late += h == first ? 1 : 0;
        Assert.Equal(1, late);

        // A new handle on a finished load still hears about it in a frame, not inside the call.
        AssetHandle third = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        Assert.False(third.IsDone);
        _host.Step();
        Assert.True(third.IsDone);
        Assert.Same(first.AssetObject, third.AssetObject);
    }

    [Theory]
    [InlineData("Assets/_App/Atlas/icons.png")]
    [InlineData(Atlas)]
    public void A_texture_is_destroyed_with_the_last_handle_on_it_or_on_the_atlas_that_holds_it(string location)
    {
        Type type = location == Atlas ? typeof(Meadow.Engine.Graphics.SpriteAtlas) : typeof(Meadow.Engine.Graphics.Texture2D);
        // Repeated so that the second and third rounds prove the asset can be loaded afresh after
        // it was destroyed.
        for (int round = 0; round < 3; round++)
        {
            AssetHandle first = _package.LoadAssetAsync(location, type);
            AssetHandle second = _package.LoadAssetAsync(location, type);
            _host.StepUntil(() => first.IsDone && second.IsDone, "the two loads", s_wait);
            Assert.True(first.Status == OperationStatus.Succeeded, first.LastError);
            var asset = (EngineObject)first.AssetObject!;
            // The asset is either the texture itself or an atlas, whose sprite leads to the
            // texture it holds. Both must live and die by the same handles.
            var texture = asset as Meadow.Engine.Graphics.Texture2D ?? ((Meadow.Engine.Graphics.SpriteAtlas)asset).GetSprite("close")!.Texture;

            first.Release();
            _host.Step();
            // One of two handles is gone, so the asset must outlive this frame; the release of the
            // second ends it by the next.
            Assert.True(texture.IsAlive);
            second.Release();
            _host.Step();
            Assert.False(texture.IsAlive);
            Assert.False(asset.IsAlive);
        }
    }

    [Fact]
    public void Releasing_a_pending_handle_fails_it_once_and_spares_the_other_holders()
    {
        AssetHandle kept = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        AssetHandle dropped = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        var statuses = new List<OperationStatus>();
        dropped.Completed += h => statuses.Add(h.Status);
        // The first release fails the handle and calls Completed at once, without a frame; the
        // second does nothing.
        dropped.Release();
        dropped.Release();
        Assert.Equal([OperationStatus.Failed], statuses);
        Assert.False(dropped.IsValid);
        _host.StepUntil(() => kept.IsDone, "kept", s_wait);
        Assert.Equal(OperationStatus.Succeeded, kept.Status);
        // Checked again after the shared load has finished, which must not reach the handle that
        // was released.
        Assert.Equal([OperationStatus.Failed], statuses);
        Assert.Null(dropped.AssetObject);

        // The last release unloads: a new load makes a new object.
        object before = kept.AssetObject!;
        kept.Release();
        // Asked for in the same frame as the release, yet it must not pick up the old object.
        AssetHandle again = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        _host.StepUntil(() => again.IsDone, "again", s_wait);
        Assert.NotSame(before, again.AssetObject);
        Assert.False(((EngineObject)before).IsAlive);
    }

    [Fact]
    public void A_blocking_wait_runs_the_notices_before_it_returns()
    {
        AssetHandle handle = AssetBundles.LoadAssetAsync<SceneObject>(Template);
        string? seen = null;
        handle.Completed += h => seen = h.GetAssetObject<SceneObject>()?.Name;
        // No host step here: the call itself carries the load to its end and runs the callback, so
        // seen is already set on the next line.
        handle.WaitForAsyncComplete();
        Assert.Equal("Box", seen);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// Pairs of a location and a part of the expected error. The template does exist and fails only
    /// because it is asked for as a TextAsset.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Assets/_App/Config/missing.txt", "No asset" },
        { "../outside.txt", "Bad asset location" },
        { "", "Bad asset location" },
        { Template, "not a TextAsset" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_loads_report_why_in_a_later_frame(string location, string message)
    {
        // Template is the one valid location in the table; validity says nothing about the type
        // asked for.
        Assert.Equal(location == Template, AssetBundles.CheckLocationValid(location));
        AssetHandle handle = AssetBundles.LoadAssetAsync<TextAsset>(location);
        // Even a location that is plainly malformed does not fail inside the call, so callers can
        // attach to Completed first.
        Assert.False(handle.IsDone);
        _host.StepUntil(() => handle.IsDone, "handle", s_wait);
        Assert.Equal(OperationStatus.Failed, handle.Status);
        Assert.Contains(message, handle.LastError);
        Assert.Null(handle.AssetObject);
    }

    [Fact]
    public void The_time_slice_limits_manager_work_per_frame()
    {
        // With no time to spend, the manager still finishes one load per frame; otherwise these
        // loads would never end.
        AssetBundles.SetOperationTimeSlice(0);
        string[] locations = [Text, "Assets/_App/Config/b.txt", "Assets/_App/Config/c.txt"];
        AssetHandle[] handles = locations.Select(l => AssetBundles.LoadAssetAsync<TextAsset>(l)).ToArray();
        int most = 0;
        int done = 0;
        _host.StepUntil(() =>
        {
            int now = handles.Count(h => h.IsDone);
            // Keeps the largest number of handles finished between two checks. Counts of 0, 1, 2,
            // 3 give 1, while a jump from 1 to 3 would give 2.
            most = Math.Max(most, now - done);
            done = now;
            return now == handles.Length;
        }, "the loads", s_wait);
        Assert.Equal(1, most);
    }

    [Fact]
    public void Scenes_load_single_or_additive_and_unload()
    {
        SceneHandle handle = AssetBundles.LoadSceneAsync(Scene, LoadSceneMode.Additive);
        _host.StepUntil(() => handle.IsDone, "handle", s_wait);
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.LastError);
        Assert.Equal(["Ground", "Sky"], handle.SceneObject!.GetRootObjects().Select(o => o.Name));
        // The scene that was there at the start plus the one added.
        Assert.Equal(2, _host.Player.Scenes.LoadedScenes.Count);

        UnloadSceneOperation unload = handle.UnloadAsync();
        _host.StepUntil(() => unload.IsDone, "unload", s_wait);
        Assert.Equal(OperationStatus.Succeeded, unload.Status);
        Assert.Single(_host.Player.Scenes.LoadedScenes);

        // Without a mode the load is single, so it replaces what was loaded and leaves its own
        // scene as the only one.
        SceneHandle single = AssetBundles.LoadSceneAsync(Scene);
        _host.StepUntil(() => single.IsDone, "single", s_wait);
        Assert.Same(single.SceneObject, Assert.Single(_host.Player.Scenes.LoadedScenes));

        // A location that exists but holds no scene ends as a failed handle, not as an exception.
        SceneHandle wrong = AssetBundles.LoadSceneAsync(Text);
        _host.StepUntil(() => wrong.IsDone, "wrong", s_wait);
        Assert.Equal(OperationStatus.Failed, wrong.Status);
    }

    [Fact]
    public void Shutdown_fails_pending_handles_and_releases_unreleased_ones()
    {
        AssetHandle loaded = AssetBundles.LoadAssetAsync<TextAsset>(Text);
        _host.StepUntil(() => loaded.IsDone, "loaded", s_wait);
        var asset = (EngineObject)loaded.AssetObject!;
        // Idle frames must not unload an asset whose handle nobody has released.
        _host.Step(10);
        Assert.True(asset.IsAlive);
        AssetHandle pending = AssetBundles.LoadAssetAsync<TextAsset>("Assets/_App/Config/b.txt");
        AssetBundles.Shutdown();
        // No step in between: the shutdown itself fails the pending handle and destroys the loaded
        // asset.
        Assert.Equal(OperationStatus.Failed, pending.Status);
        Assert.False(asset.IsAlive);
        Assert.Throws<InvalidOperationException>(() => AssetBundles.LoadAssetAsync<TextAsset>(Text));
    }

    [Fact]
    public void Data_assets_load_as_the_asked_type_and_routines_resume_on_handles()
    {
        AssetHandle handle = AssetBundles.LoadAssetAsync<TestSettings>("Assets/_App/Data/settings.asset");
        bool resumed = false;
        // Started while the load is still pending, so the routine really has to wait on the
        // handle.
        _host.Player.Routines.Start(Wait());
        _host.StepUntil(() => resumed, "the routine to resume", s_wait);
        Assert.True(handle.IsDone);
        TestSettings settings = handle.GetAssetObject<TestSettings>()!;
        Assert.Equal((3, "three"), (settings.count, settings.label));

        // Yielding the handle suspends the routine until the load is done; the flag is set only
        // after that.
        System.Collections.IEnumerator Wait()
        {
            yield return handle;
            resumed = true;
        }
    }

    [Fact]
    public void The_web_play_mode_is_refused()
    {
        // A second package beside the default one, so its failure leaves the one from the
        // constructor alone.
        ResourcePackage web = AssetBundles.CreatePackage("WebPackage");
        InitializationOperation init = web.InitializeAsync(new WebPlayModeParameters());
        _host.StepUntil(() => init.IsDone, "initialisation", s_wait);
        // The refusal arrives as a failed operation with a reason, after frames have run, and not
        // as an exception from the call.
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("not supported", init.Error);
    }

    /// <summary>
    /// Puts the text at its location under the content folder, using the separator of the platform.
    /// </summary>
    private void Write(string location, string text) =>
        AtomicFile.WriteAllText(Path.Combine(_dir, "content", location.Replace('/', Path.DirectorySeparatorChar)), text);

    /// <summary>
    /// The type that the data asset is loaded as. Its field names have to equal the keys in
    /// settings.asset, lower case included.
    /// </summary>
    public sealed class TestSettings : Meadow.Engine.Serialization.DataAsset
    {
        public int count;
        public string label = string.Empty;
    }
}
