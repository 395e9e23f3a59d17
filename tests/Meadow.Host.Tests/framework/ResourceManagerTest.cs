using LumbraFramework;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class ResourceManagerTest
{
    /// <summary>
    /// A ledger of steps separated by ";": "L p" load p (text), "La p" load with autoUnload, "ok p" / "fail p" end
    /// the earliest pending load of p, "U p" unload, "R p" release a reference, "res p" make p resident, "C" clean
    /// up, "quiet" makes released loads end silently. "-" stands for a null path, "''" for the empty one.
    /// </summary>
    public static TheoryData<string, string, int, string, string[]> Ledgers => new()
    {
        // Two requests in one frame: one platform load, both callbacks, one count.
        { "L a; L a; ok a", "a:A a:A", 1, "a=1 loading=0", [] },
        { "L a; ok a; L a", "a:A a:A", 1, "a=1 loading=0", [] },
        { "La a; ok a", "a:A", 1, "loading=0", [] },
        { "L ''; L -", ":null :null", 0, "loading=0", [] },
        // A failed load is forgotten, so the next request loads again.
        { "L a; L a; fail a; L a; ok a", "a:null a:null a:A", 2, "a=1 loading=0", ["[LoadAssetAsync] a 加载失败！", "[LoadAssetAsync] a 加载失败！"] },
        { "L a; ok a; R a", "a:A", 1, "loading=0", [] },
        { "res a; L a; ok a; R a", "a:A", 1, "a=0 loading=0", ["[UnLoadAsset] 禁止卸载常驻资源：a ！"] },
        // Cleanup keeps the resident path and releases the rest, the load in flight included: its callbacks get null
        // then, even when the package never reports the released load, and its late end is ignored.
        { "res a; L a; L b; L c; L c; ok a; ok b; C", "a:A b:B c:null c:null", 3, "a=1 loading=0", [] },
        { "quiet; L a; L b; ok a; C", "a:A b:null", 2, "loading=0", [] },
        // Unloading a load in flight: its callback gets null, and its autoUnload does not unload the new handle.
        { "L a; U a; L a; ok a", "a:null a:A", 2, "a=1 loading=0", ["[UnLoadAsset] 卸载了一个未加载完成的资源：a ！"] },
        { "quiet; La a; U a; L a; ok a", "a:null a:A", 2, "a=1 loading=0", ["[UnLoadAsset] 卸载了一个未加载完成的资源：a ！"] },
        { "U x; U -; R -; res -", "", 0, "loading=0", ["[UnLoadAsset] 卸载未加载资源：x ！", "[UnLoadAsset] 卸载未加载资源： ！", "[AddResidentAsset] key is null"] },
    };

    [Theory]
    [MemberData(nameof(Ledgers))]
    public void Ledger(string script, string calls, int platformLoads, string state, string[] errors)
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        var seen = new List<string>();
        foreach (string step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] parts = step.Split(' ');
            string? path = parts.Length < 2 ? null : parts[1] switch { "-" => null, "''" => "", string p => p };
            string name = path ?? string.Empty;
            switch (parts[0])
            {
                case "L":
                case "La":
                    manager.LoadAssetAsync<TextAsset>(path, t => seen.Add($"{name}:{t?.Text ?? "null"}"), parts[0] == "La");
                    break;
                case "ok":
                    package.Pending(name).Succeed(new TextAsset(name, System.Text.Encoding.UTF8.GetBytes(name.ToUpperInvariant())));
                    break;
                case "fail":
                    package.Pending(name).Fail();
                    break;
                case "U":
                    manager.UnLoadAsset(path);
                    break;
                case "R":
                    manager.ReleaseRef(path);
                    break;
                case "res":
                    manager.AddResidentAsset(path);
                    break;
                case "C":
                    manager.Cleanup();
                    break;
                case "quiet":
                    package.CompleteOnRelease = false;
                    break;
                default:
                    throw new ArgumentException(step);
            }
        }

        Assert.Equal(calls, string.Join(' ', seen));
        Assert.Equal(platformLoads, package.Loads.Count);
        string counts = string.Join(' ', manager.Counts.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.Equal(state, (counts + " loading=" + manager.LoadingAssetCount).Trim());
        Assert.Equal(manager.LoadingAssetCount > 0, manager.IsProcessLoading);
        Assert.Equal(errors, f.Errors);
        Assert.All(package.Loads.Where(h => !manager.Counts.ContainsKey(h.Location)), h => Assert.True(h.Released, h.Location));
    }

    [Fact]
    public void TryGetAsset_is_false_while_loading_and_true_after_the_load_ended()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        manager.AddResidentAsset("bad");
        manager.LoadAssetAsync<TextAsset>("t");
        Assert.False(manager.TryGetAsset("t", out TextAsset? target));
        Assert.Null(target);
        Assert.False(manager.TryGetAsset<TextAsset>(null, out _));

        var asset = new TextAsset("t", [1]);
        package.Pending("t").Succeed(asset);
        Assert.True(manager.TryGetAsset("t", out target));
        Assert.Same(asset, target);
        Assert.True(manager.TryGetAsset("t", out SceneObject? wrongType));
        Assert.Null(wrongType);
        Assert.Contains(f.Infos, m => m.StartsWith("load  ui completed9: ", StringComparison.Ordinal));
        Assert.Contains(f.Infos, m => m.StartsWith("load  ui completed10: ", StringComparison.Ordinal));

        manager.PrintState();
        Assert.Contains("Asset Key: t, Count: 1", f.Infos);
    }

    [Fact]
    public void CleanupAsync_waits_for_the_loads_in_flight()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        manager.LoadAssetAsync<TextAsset>("done");
        package.Pending("done").Succeed(new TextAsset("done", [1]));
        manager.LoadAssetAsync<TextAsset>("slow");

        Routine routine = f.Player.Routines.Start(manager.CleanupAsync().GetEnumerator());
        f.Host.Step(3);
        Assert.True(manager.TryGetAsset("done", out TextAsset? _));
        Assert.False(routine.IsDone);

        package.Pending("slow").Succeed(new TextAsset("slow", [2]));
        f.Host.StepUntil(() => routine.IsDone, "the load routine", 5);
        Assert.Empty(manager.Counts);
        Assert.All(package.Loads, h => Assert.True(h.Released));
    }

    [Fact]
    public void Instances_are_counted_recycled_reused_and_hidden_when_asked()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        var template = SceneObject.CreateDetached("Panel");
        var made = new List<SceneObject?>();

        manager.InstantiateAsync("ui/panel", made.Add);
        manager.InstantiateAsync("ui/panel", made.Add);
        Assert.Single(package.Loads);
        Assert.Equal(typeof(SceneObject), package.Loads[0].Type);
        package.Pending("ui/panel").Succeed(template);

        Assert.Equal(2, made.Count);
        Assert.NotSame(made[0], made[1]);
        Assert.Equal(3, manager.Counts["ui/panel"]);
        Assert.Same(manager.Instances!.InstanceRoot, made[0]!.Transform.Parent);
        Assert.True(made[0]!.ActiveInHierarchy);

        SceneObject first = made[0]!;
        manager.Recycle(first);
        Assert.Equal(2, manager.Counts["ui/panel"]);
        Assert.Same(manager.Instances.RecycleRoot, first.Transform.Parent);
        manager.InstantiateAsync("ui/panel", made.Add, active: false);
        Assert.Same(first, made[2]);
        Assert.Equal(3, manager.Counts["ui/panel"]);
        Assert.Same(manager.Instances.RecycleRoot, first.Transform.Parent);
        Assert.True(first.ActiveSelf);
        Assert.False(first.ActiveInHierarchy);

        manager.Recycle(made[1], forceDestroy: true);
        Assert.False(made[1]!.IsAlive);
        Assert.Equal(2, manager.Counts["ui/panel"]);

        var foreign = new SceneObject("foreign");
        manager.Recycle(foreign);
        Assert.False(foreign.IsAlive);
        Assert.Equal(["此模块不回收不是从这个模块实例化出去的对象：foreign"], f.Errors);
    }

    [Fact]
    public void Instantiation_of_a_failed_empty_or_dropped_path_gives_null_and_the_routine_form_waits()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        var made = new List<SceneObject?>();

        manager.InstantiateAsync("missing", made.Add);
        manager.InstantiateAsync("missing", made.Add);
        package.Pending("missing").Fail();
        manager.InstantiateAsync(null, made.Add);
        Assert.Equal([null, null, null], made);

        // Both waiting callbacks of a path cleaned up while it loads get null.
        made.Clear();
        manager.InstantiateAsync("ui/gone", made.Add);
        manager.InstantiateAsync("ui/gone", made.Add);
        manager.Cleanup();
        Assert.Equal([null, null], made);

        made.Clear();
        Routine routine = f.Player.Routines.Start(manager.CoInstantiateAsync("ui/list", made.Add).GetEnumerator());
        f.Host.Step(2);
        Assert.Empty(made);
        package.Pending("ui/list").Succeed(SceneObject.CreateDetached("List"));
        f.Host.StepUntil(() => routine.IsDone, "the load routine", 5);
        Assert.Equal("List(Clone)", Assert.Single(made)!.Name);
        Assert.Equal(2, manager.Counts["ui/list"]);
    }

    [Fact]
    public void Sprites_are_cached_per_atlas_and_destroyed_with_it()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        var texture = new Meadow.Engine.Graphics.Texture2D(4, 4);
        Meadow.Engine.Graphics.Sprite star = Meadow.Engine.Graphics.Sprite.Create(texture, new Meadow.Engine.Mathematics.Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        star.Name = "star";
        var atlas = new Meadow.Engine.Graphics.SpriteAtlas("icons", [star]);
        var got = new List<Meadow.Engine.Graphics.Sprite?>();

        manager.LoadSpriteAsync("ui/icons", "star", got.Add);
        manager.LoadSpriteAsync("ui/icons", "star", got.Add);
        package.Pending("ui/icons").Succeed(atlas);
        manager.LoadSpriteAsync("ui/icons", "star", got.Add);
        manager.LoadSpriteAsync("ui/icons", "none", got.Add);

        Assert.Single(package.Loads);
        Assert.Equal(4, got.Count);
        Assert.NotNull(got[0]);
        Assert.All(got.Take(3), s => Assert.Same(got[0], s));
        Assert.Null(got[3]);

        manager.UnLoadAsset("ui/icons");
        Assert.False(got[0]!.IsAlive);

        manager.LoadSpriteAsync("ui/broken", "star", got.Add);
        package.Pending("ui/broken").Fail();
        manager.LoadSpriteAsync("", "star", got.Add);
        Assert.Equal(6, got.Count);
        Assert.Null(got[4]);
        Assert.Null(got[5]);
        Assert.Contains("[LoadSpriteAsync] load failed：atlasPath = ui/broken！", f.Errors);
        Assert.Contains("[LoadSpriteAsync] error：atlasPath = , spriteName = star！", f.Errors);
    }

    [Fact]
    public void Text_reads_deliver_text_bytes_or_their_failure_values()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        var results = new List<object?>();

        manager.ReadTextStringAsync("missing", results.Add);
        package.Pending("missing").Fail();
        Assert.Equal([""], results);
        Assert.Contains("[ReadTextStreamAsync] load failed：path = missing！", f.Errors);

        object[] user = ["u"];
        manager.ReadTextBytesAsync("bytes", (b, u) => results.Add((b![0], u)), user);
        package.Pending("bytes").Succeed(new TextAsset("bytes", [42]));
        Assert.Equal(((byte)42, user), results[1]);
        Assert.False(manager.Counts.ContainsKey("bytes"));

        IEnumerator<ResourceHandle?> routine = manager.CoReadTextStringAsync("text", s => results.Add(s));
        Assert.True(routine.MoveNext());
        ((FakeHandle)routine.Current!).Succeed(new TextAsset("text", "héllo"u8.ToArray()));
        Assert.False(routine.MoveNext());
        Assert.Equal("héllo", results[2]);
        Assert.True(manager.Counts.ContainsKey("text"));
    }

    [Fact]
    public void ReadTextBytes_blocks_and_unloads_only_what_it_loaded()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        manager.LoadAssetAsync<TextAsset>("shared");
        package.Pending("shared").Succeed(new TextAsset("shared", [1, 2]));

        Assert.Equal([1, 2], manager.ReadTextBytes("shared"));
        Assert.Equal(1, manager.Counts["shared"]);

        // The blocking wait is where the package ends the load, as the real one does.
        package.OnCreated = h => h.OnWait = w => w.Succeed(new TextAsset("own", [7]));
        Assert.Equal([7], manager.ReadTextBytes("own"));
        Assert.False(manager.Counts.ContainsKey("own"));
        Assert.True(package.Loads[^1].Released);
        Assert.Null(manager.ReadTextBytes(null));
    }

    [Fact]
    public void Scenes_load_through_the_package_and_unload_with_a_callback()
    {
        using var f = new FrameworkHost();
        var package = new FakePackage();
        var manager = new ResourceManager(package);
        Scene? loaded = null;
        bool unloaded = false;

        ResourceSceneHandle handle = manager.LoadSceneAsync("Assets/Scenes/Main.scene", LoadSceneMode.Additive, s => loaded = s);
        FakeSceneHandle fake = Assert.Single(package.Scenes);
        Assert.Equal((LoadSceneMode.Additive, 100u), (fake.Mode, fake.Priority));
        fake.Succeed(f.Player.Scenes.ActiveScene);
        Assert.Same(f.Player.Scenes.ActiveScene, loaded);

        manager.UnloadSceneAsync(handle, () => unloaded = true);
        Assert.False(unloaded);
        fake.PendingUnload!();
        Assert.True(unloaded);
        Assert.Empty(manager.Counts);
    }
}
