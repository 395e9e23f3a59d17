/*
 * Covers the boot layer piece by piece on a headless host: window opening, order and closing, the
 * background scroller, the built-in file query, the server address and the boot component. Tests
 * set a frame length or write a settings file, step the host and read the visible result. Several
 * of these pieces keep static state, so the tests that change it restore it in a finally block,
 * and the whole class runs in a collection that is not parallel.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.Boot;
using Meadow.Platform.Events;
using Meadow.Platform.Windows;

namespace Meadow.Host.Tests.Boot;

/// <summary>
/// Holds no code; it only carries the collection definition. Parallel runs are off because the
/// tests change process-wide values such as NotUpdateData.HttpHost and
/// GameQueryServices.CompareFileCRC.
/// </summary>
[CollectionDefinition(nameof(BootStatics), DisableParallelization = true)]
public sealed class BootStatics
{
}

/// <summary>The boot layer's small pieces: windows, behaviours, built-in queries and the boot component's guards.</summary>
[Collection(nameof(BootStatics))]
public sealed class BootPiecesTest
{
    /// <summary>
    /// Every host gets fresh folders, so a manifest or settings file written by one test is not
    /// found by another.
    /// </summary>
    private static HeadlessHost NewHost() => new(new PlayerOptions
    {
        PersistentDataPath = Directory.CreateTempSubdirectory("meadow-boot-pieces-").FullName,
        BuiltinContentPath = Directory.CreateTempSubdirectory("meadow-builtin-").FullName,
    });

    [Fact]
    public void The_loading_window_cycles_through_six_dots_and_back()
    {
        using HeadlessHost host = NewHost();
        // At 0.2 seconds per frame each step moves the text on by exactly one state. There are
        // seven states, from no dot to six, so the seventh step is back at the plain text.
        host.FrameSeconds = 0.2;
        UIWindowManager windows = UIWindowManager.For(host.Player);
        windows.TemplateLoader = _ =>
        {
            SceneObject root = UiFactory.CreatePanel(null, "UILoading");
            UiFactory.CreateText(root.Transform, "", "info");
            return Task.FromResult<SceneObject?>(root);
        };
        UILoadingWindow window = Opened(windows.OpenAsync<UILoadingWindow>("Loading"));
        Assert.Equal(1000, window.WindowLayer);
        Assert.True(window.FullScreen);
        Assert.Equal("Loading", window.InfoText);

        var seen = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            seen.Add(window.InfoText);
        }

        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading....", "Loading.....", "Loading......", "Loading"], seen);
    }

    [Fact]
    public void Windows_are_ordered_by_layer_then_open_order_and_reopening_refreshes()
    {
        using HeadlessHost host = NewHost();
        UIWindowManager windows = UIWindowManager.For(host.Player);
        windows.TemplateLoader = location =>
        {
            SceneObject root = UiFactory.CreatePanel(null, location);
            UiFactory.CreateText(root.Transform, "", "info");
            UiFactory.CreateText(root.Transform, "", "version");
            return Task.FromResult<SceneObject?>(root);
        };
        UILoadingWindow loading = Opened(windows.OpenAsync<UILoadingWindow>("Loading"));
        UIAboutProbe probe = Opened(windows.OpenAsync<UIAboutProbe>("Probe"));
        // The loading window was opened first, so open order alone would put it below. A higher
        // sibling index draws later and therefore on top.
        Assert.True(loading.Root!.Transform.GetSiblingIndex() > probe.Root!.Transform.GetSiblingIndex(), "layer 1000 draws above layer 100");
        // Opening a window that is already open returns the same instance and refreshes it. The
        // first opening refreshed once too, which makes 2.
        Assert.Same(probe, Opened(windows.OpenAsync<UIAboutProbe>("Probe")));
        Assert.Equal(2, probe.Refreshes);
        windows.Close(typeof(UIAboutProbe));
        Assert.Null(windows.Find(typeof(UIAboutProbe)));
        Assert.Equal(1, probe.Destroys);
    }

    [Fact]
    public async Task A_window_whose_template_fails_to_load_is_not_left_open()
    {
        using HeadlessHost host = NewHost();
        UIWindowManager windows = UIWindowManager.For(host.Player);
        // Loading can fail in two ways: the loader yields no object, reported as
        // InvalidOperationException, or it throws, and its own exception reaches the caller.
        // Neither may leave an entry in the window list.
        windows.TemplateLoader = _ => Task.FromResult<SceneObject?>(null);
        await Assert.ThrowsAsync<InvalidOperationException>(() => windows.OpenAsync<UILoadingWindow>("Missing"));
        windows.TemplateLoader = _ => throw new IOException("disk gone");
        await Assert.ThrowsAsync<IOException>(() => windows.OpenAsync<UILoadingWindow>("Broken"));
        Assert.Empty(windows.Windows);
    }

    /// <summary>Templates made in code load at once, so opening completes inside the call.</summary>
    private static T Opened<T>(Task<T> open)
    {
        // Checked before GetResult, which would otherwise block the very thread that has to step
        // the host.
        Assert.True(open.IsCompletedSuccessfully, "the window did not open synchronously");
        return open.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Layer 100 lies below the loading window's 1000; the counters record how often the manager
    /// calls each hook.
    /// </summary>
    [Window(100, false)]
    private sealed class UIAboutProbe : UIWindow
    {
        public int Refreshes { get; private set; }

        public int Destroys { get; private set; }

        public override void OnCreate()
        {
        }

        public override void OnRefresh() => Refreshes++;

        public override void OnUpdate()
        {
        }

        public override void OnDestroy() => Destroys++;
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(0.7f, 0.5f, 0.2f)]
    public void The_background_scroller_wraps_by_one_tile(float speed, float tile, float expectedAfterOneSecond)
    {
        using HeadlessHost host = NewHost();
        // Four steps of 0.25 make one second, so the offset equals the speed wrapped by the tile
        // size: 0.7 with a tile of 0.5 leaves 0.2. It is added to the starting z of 3, while x and
        // y stay put.
        host.FrameSeconds = 0.25;
        var obj = new SceneObject("background");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        BhvBackgroundScroller scroller = obj.AddComponent<BhvBackgroundScroller>();
        scroller.ScrollSpeed = speed;
        scroller.TileSizeZ = tile;
        host.Step(4);
        Assert.Equal(new Vector2(1f, 2f), new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y));
        Assert.Equal(3f + expectedAfterOneSecond, obj.Transform.Position.Z, 4);
    }

    [Fact]
    public void The_built_in_query_knows_files_before_a_duplicate_and_compares_crc_exactly()
    {
        using HeadlessHost host = NewHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        string resources = Path.Combine(host.Player.Application.BuiltinContentPath, "Resources");
        Directory.CreateDirectory(resources);
        // The second a.bundle entry ends the reading of the manifest: the first entry stays known,
        // b.bundle after it does not, and one error is logged.
        AtomicFile.WriteAllText(Path.Combine(resources, "BuildinFileManifest.json"), """
            { "kind": "data", "version": 1, "fields": { "BuildinFiles": [
              { "PackageName": "DefaultPackage", "FileName": "a.bundle", "FileCRC32": "ABCD0001" },
              { "PackageName": "DefaultPackage", "FileName": "a.bundle", "FileCRC32": "ABCD0002" },
              { "PackageName": "DefaultPackage", "FileName": "b.bundle", "FileCRC32": "ABCD0003" } ] } }
            """);
        // The helper keeps what it has read, so it is reset once the manifest is written, and
        // again at the end to keep this content out of other tests.
        StreamingAssetsHelper.Reset();
        try
        {
            // While CompareFileCRC is off the checksum is ignored, so "whatever" matches.
            Assert.True(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "whatever"));
            Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "b.bundle", "ABCD0003"));
            Assert.False(StreamingAssetsHelper.FileExists("Other", "a.bundle", "ABCD0001"));
            Assert.Equal(1, log.Count(LogType.Error));
            // With the comparison on, the checksum of the first entry counts and letter case
            // matters: ABCD0001 matches, abcd0001 does not.
            GameQueryServices.CompareFileCRC = true;
            Assert.True(new GameQueryServices().Query("DefaultPackage", "a.bundle", "ABCD0001"));
            Assert.False(new GameQueryServices().Query("DefaultPackage", "a.bundle", "abcd0001"));
        }
        finally
        {
            GameQueryServices.CompareFileCRC = false;
            StreamingAssetsHelper.Reset();
        }
    }

    [Fact]
    public void The_package_root_is_built_from_the_build_settings()
    {
        using HeadlessHost host = NewHost();
        string resources = Path.Combine(host.Player.Application.BuiltinContentPath, "Resources");
        Directory.CreateDirectory(resources);
        AtomicFile.WriteAllText(Path.Combine(resources, "ResourcesPathSetting.json"), """
            { "kind": "data", "version": 1, "fields": { "version": "1.0.0", "platformType": "Android", "environmentType": "release" } }
            """);
        string previous = NotUpdateData.HttpHost;
        // Ends in a slash, because environment, version and platform are appended directly, giving
        // release/1.0.0/Android.
        NotUpdateData.HttpHost = "https://content.example/quarn/hot/app_meadow/";
        try
        {
            Assert.Equal("https://content.example/quarn/hot/app_meadow/release/1.0.0/Android", FsmInitialize.GetHostServerURL());
            Assert.Equal("https://content.example/quarn/hot/app_meadow/release/1.0.0/Android/a.bundle", new FsmInitialize.RemoteServices(FsmInitialize.GetHostServerURL(), "x").GetRemoteMainURL("a.bundle"));
            // A newly made settings object has an empty version, which leaves two slashes in a row
            // between test and Windows.
            Assert.Equal("https://content.example/quarn/hot/app_meadow/test//Windows", new SpawnManagerScriptableObject().remoteLoadPath);
        }
        finally
        {
            NotUpdateData.HttpHost = previous;
        }
    }

    [Fact]
    public void Hide_splash_without_a_splash_does_nothing_and_a_tip_that_differs_loads_nothing()
    {
        using HeadlessHost host = NewHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        // The dispatcher is initialised before the boot component exists and before any message is
        // sent.
        EventDispatcher.Initialize();

        // A running boot component: its flow starts and, with no server and no built-in copy, stops at initialisation.
        var obj = new SceneObject("Boot");
        InitBootNative boot = obj.AddComponent<InitBootNative>();
        try
        {
            Assert.Same(boot, InitBootNative.Instance);
            boot.Init();
            boot.HideSplash();
            host.RunFor(0.2);
            Assert.Contains(log.Messages, m => m.StartsWith("time+++++", StringComparison.Ordinal));

            // None of these tips may start the load: the first ends in a half-width mark, the
            // second has no mark, and the third has the full-width mark but other words.
            foreach (string tip in new[] { "初始化配置文件!", "初始化配置文件", "初始化资源包！" })
            {
                PatchEventDefine.PatchStatesChange.SendEventMessage(tip);
            }

            // Several frames pass, so a load started by one of the tips would have had time to log
            // its message.
            host.Step(5);
            Assert.DoesNotContain(log.Messages, m => m.StartsWith("开始加载boot.prefab", StringComparison.Ordinal));
            Assert.Equal(0, log.Count(LogType.Exception));
        }
        finally
        {
            // The extra step lets the destruction take effect while the host is still alive.
            EngineObject.Destroy(obj);
            host.Step();
        }
    }
}
