/*
 * Checks loading, unloading and failure of scenes through the host's scene manager. NewHost
 * registers three scenes whose build callbacks create lower-case named objects with a Marker, and
 * scene A adds a "survivor" that leaves its scene as it is created. The Marker records its own
 * destruction, so tests can keep a reference across a load and ask what became of it. Scenes can
 * be addressed by short name, full path or build index.
 */
namespace Meadow.Engine.Tests.Scenes;

public sealed class SceneManagerTest
{
    private sealed class Marker : Behaviour
    {
        public bool Destroyed { get; private set; }

        protected override void OnCreated()
        {
            // Only the object's name decides this, so the name used in NewHost must match.
            if (Name == "survivor")
            {
                SceneObject.SurviveSceneLoads();
            }
        }

        protected override void OnDestroyed() => Destroyed = true;
    }

    /// <summary>
    /// Build order sets the indices: A is 0, B is 1 and C is 2. Each callback captures its own loop
    /// variable, so it still builds the right scene when run later.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameSeconds: 0.5);
        foreach (string name in new[] { "A", "B", "C" })
        {
            host.Player.Scenes.AddToBuild(new SceneDefinition($"Assets/Scenes/{name}.scene", _ =>
            {
                new SceneObject(name.ToLowerInvariant()).AddComponent<Marker>();
                if (name == "A")
                {
                    new SceneObject("survivor").AddComponent<Marker>();
                }
            }));
        }

        return host;
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_survivors_and_additive_load_adds_beside()
    {
        using HeadlessHost host = NewHost();
        SceneManager scenes = host.Player.Scenes;

        scenes.LoadScene("A");
        // Has to be the marker of "a", not of "survivor", or the check for its destruction below
        // would fail.
        Marker a = scenes.FindFirst<Marker>()!;
        Marker survivor = scenes.FindObject("survivor")!.GetComponent<Marker>()!;
        host.Step();

        Scene b = scenes.LoadScene(1);
        Assert.True(a.Destroyed);
        // The C# reference is still usable after destruction, so life is asked of the engine and
        // not by a null check.
        Assert.False(EngineObject.Alive(a));
        Assert.True(EngineObject.Alive(survivor));
        Assert.Same(scenes.Persistent, survivor.SceneObject.Scene);
        Assert.Same(b, scenes.ActiveScene);
        // The persistent scene now holds the survivor but isn't listed among the loaded ones.
        Assert.Equal(["B"], scenes.LoadedScenes.Select(s => s.Name));

        Scene c = scenes.LoadScene("Assets/Scenes/C.scene", LoadSceneMode.Additive);
        Assert.Same(b, scenes.ActiveScene);
        Assert.Equal(["B", "C"], scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(scenes.FindObject("c"));
        // The survivor, "b" and "c"; the marker of "a" is gone.
        Assert.Equal(3, scenes.FindAll<Marker>().Length);
        Assert.Equal(3, scenes.SceneCountInBuild);
        Assert.Equal("Assets/Scenes/C.scene", scenes.GetScenePathByBuildIndex(2));

        Assert.True(scenes.UnloadSceneAsync(c).IsDone);
        Assert.Null(scenes.FindObject("c"));
        Assert.Throws<ArgumentException>(() => scenes.LoadScene("Nope"));
    }

    [Fact]
    public void Background_load_finishes_in_the_next_frame_and_time_since_load_restarts()
    {
        using HeadlessHost host = NewHost();
        SceneManager scenes = host.Player.Scenes;
        // Two seconds pass first, so that a clock that isn't restarted would show.
        host.Step(4);

        SceneOperation op = scenes.LoadSceneAsync("B");
        bool notified = false;
        // Subscribing after the call is early enough, as the load completes only within the next
        // step.
        op.Completed += _ => notified = true;
        Assert.False(op.IsDone);
        Assert.Null(scenes.FindObject("b"));

        host.Step();

        Assert.True(op.IsDone && notified);
        Assert.Equal("B", op.Scene!.Name);
        Assert.NotNull(scenes.FindObject("b"));
        host.Step(2);
        // Two frames of 0.5 seconds after the load; counted from the start it would be 7 * 0.5 =
        // 3.5.
        Assert.Equal(1f, scenes.TimeSinceLoad);
    }

    [Theory]
    [InlineData(LoadSceneMode.Single)]
    [InlineData(LoadSceneMode.Additive)]
    public void A_scene_that_fails_to_build_is_dropped_and_new_objects_still_get_hooks(LoadSceneMode mode)
    {
        using HeadlessHost host = NewHost();
        SceneManager scenes = host.Player.Scenes;
        scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Broken.scene", _ =>
        {
            // Created before the throw, so a half-built scene exists that has to be cleaned up.
            new SceneObject("half");
            throw new InvalidOperationException("broken scene");
        }));
        scenes.LoadScene("B");

        Assert.Throws<InvalidOperationException>(() => scenes.LoadScene("Broken", mode));

        Assert.DoesNotContain(scenes.LoadedScenes, s => s.Name == "Broken");
        // Holds in single mode too, where B is already gone: a listed scene must remain active so
        // that new objects have a place to go.
        Assert.Contains(scenes.ActiveScene, scenes.LoadedScenes);
        Assert.Null(scenes.FindObject("half"));
        // A failed single load doesn't bring the old scene back, while a failed additive load
        // leaves it untouched.
        Assert.Equal(mode == LoadSceneMode.Additive, scenes.FindObject("b") is not null);
        Marker late = new SceneObject("late").AddComponent<Marker>();
        Assert.True(late.IsActiveAndEnabled);
    }
}
