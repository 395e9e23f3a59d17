/*
 * Pins down the order in which the engine calls a Behaviour's hooks during scene loads, frames,
 * enabling and destruction. Recorder and Spawner append to one static list, Recorder.Trace, which
 * the tests compare with the expected order across objects. The list outlives a test, so each test
 * that reads it clears it first, and again where a new phase starts. The other behaviours check
 * field values at creation and hooks that throw.
 */
using Meadow.Engine;

namespace Meadow.Engine.Tests.Objects;

public sealed class LifecycleTest
{
    private sealed class Recorder : Behaviour
    {
        public static List<string> Trace { get; } = [];

        public string Id { get; set; } = "";

        // Objects made and activated in one call are named after their id: the hooks run before Id can be set.
        private string Label => Id.Length > 0 ? Id : Name;

        protected override void OnCreated() => Trace.Add($"{Label}:created");

        protected override void OnEnabled() => Trace.Add($"{Label}:enabled");

        protected override void OnFirstFrame() => Trace.Add($"{Label}:first");

        protected override void OnFrame() => Trace.Add($"{Label}:frame");

        protected override void OnDisabled() => Trace.Add($"{Label}:disabled");

        protected override void OnDestroyed() => Trace.Add($"{Label}:destroyed");
    }

    /// <summary>Records what its fields held when it was created.</summary>
    private sealed class Configured : Behaviour
    {
        /// <summary>
        /// The instance whose creation hook ran last, which shows whether the hook had run by the
        /// time AddComponent returned.
        /// </summary>
        public static Configured? Instance { get; private set; }

        public int Speed { get; set; }

        /// <summary>
        /// -1 means the hook has not run yet, which the default speed of 0 could not tell.
        /// </summary>
        public int SpeedAtCreation { get; private set; } = -1;

        protected override void OnCreated()
        {
            Instance = this;
            SpeedAtCreation = Speed;
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnCreated() => throw new InvalidOperationException("created went wrong");

        protected override void OnFrame()
        {
            // Counted before the throw, so failed calls are included.
            Frames++;
            throw new InvalidOperationException("frame went wrong");
        }
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// The new object's hooks run nested in this one, so its created and enabled entries come
        /// before this hook returns.
        /// </summary>
        protected override void OnCreated()
        {
            Recorder.Trace.Add("spawner:created");
            new SceneObject("spawned").AddComponent<Recorder>();
        }

        protected override void OnFirstFrame() => Recorder.Trace.Add("spawner:first");
    }

    /// <summary>
    /// Call it before the code under test, since the sink receives only what is logged after it is
    /// added.
    /// </summary>
    private static CaptureLogSink Capture(HeadlessHost host)
    {
        var sink = new CaptureLogSink();
        host.Player.Logger.AddSink(sink);
        return sink;
    }

    [Fact]
    public void Scene_load_creates_everything_before_any_first_frame_and_destroy_waits_for_frame_end()
    {
        using var host = new HeadlessHost();
        Recorder.Trace.Clear();
        host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Test.scene", _ =>
        {
            // Id is set after the creation hooks have run, so their entries use the object's name.
            // Name and id are equal here to keep the labels the same throughout.
            new SceneObject("a").AddComponent<Recorder>().Id = "a";
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
        }));

        host.Player.Scenes.LoadScene("Test");
        // LoadScene runs these hooks before it returns, without a step, and finishes each object's
        // pair before the next object's.
        Assert.Equal(["a:created", "a:enabled", "b:created", "b:enabled"], Recorder.Trace);

        Recorder.Trace.Clear();
        host.Step();
        Assert.Equal(["a:first", "b:first", "a:frame", "b:frame"], Recorder.Trace);

        SceneObject a = host.Player.Scenes.FindObject("a")!;
        Recorder.Trace.Clear();
        EngineObject.Destroy(a);
        // Destroy marks the object dead at once but runs no hook yet. In the next step it gets no
        // frame call, and its disabled and destroyed hooks follow b's frame.
        Assert.False(a.IsAlive);
        Assert.Empty(Recorder.Trace);
        host.Step();
        Assert.Equal(["b:frame", "a:disabled", "a:destroyed"], Recorder.Trace);
    }

    [Fact]
    public void Objects_made_by_creation_hooks_during_a_load_are_also_created_before_any_first_frame()
    {
        using var host = new HeadlessHost();
        Recorder.Trace.Clear();
        host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Spawn.scene", _ => new SceneObject("spawner").AddComponent<Spawner>()));
        // Made and stepped once before the load, so its first frame is over and only its frame
        // entry appears below.
        SceneObject survivor = new SceneObject("survivor");
        survivor.AddComponent<Recorder>().Id = "survivor";
        survivor.SurviveSceneLoads();
        host.Step();
        Recorder.Trace.Clear();

        host.Player.Scenes.LoadScene("Spawn");
        host.Step();

        // The spawned object was enabled while the spawner was still in its creation hook, and its
        // first frame comes first as well. All first frames precede all frame calls, and the older
        // survivor leads those.
        Assert.Equal(["spawner:created", "spawned:created", "spawned:enabled", "spawned:first", "spawner:first", "survivor:frame", "spawned:frame"], Recorder.Trace);
    }

    [Fact]
    public void Disable_and_deactivate_leave_the_loop_and_enable_returns_without_a_second_first_frame()
    {
        using var host = new HeadlessHost();
        Recorder.Trace.Clear();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Recorder r = child.AddComponent<Recorder>();
        r.Id = "r";
        host.Step();

        Recorder.Trace.Clear();
        // Two rounds, one through the component and one through the parent, must leave the same
        // three entries. The steps taken while off add no frame entry, and neither return adds a
        // second first-frame entry.
        r.Enabled = false;
        host.Step();
        r.Enabled = true;
        host.Step();
        parent.SetActive(false);
        // Deactivating the parent is enough to make this false, though the component's own Enabled
        // is still true.
        Assert.False(r.IsActiveAndEnabled);
        host.Step();
        parent.SetActive(true);
        host.Step();

        Assert.Equal(["r:disabled", "r:enabled", "r:frame", "r:disabled", "r:enabled", "r:frame"], Recorder.Trace);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_is_created_with_its_fields_when_activated()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("holder");
        obj.SetActive(false);
        // Adding to an inactive object puts off the creation hook, which leaves time to set Speed
        // before it runs.
        Configured c = obj.AddComponent<Configured>();
        c.Speed = 5;
        Assert.Equal(-1, c.SpeedAtCreation);

        obj.SetActive(true);

        Assert.Equal(5, c.SpeedAtCreation);

        // On an active object the creation hook runs inside the add.
        Configured active = new SceneObject("active").AddComponent<Configured>();
        Assert.Same(active, Configured.Instance);
    }

    [Fact]
    public void A_throwing_hook_is_logged_once_per_call_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        CaptureLogSink log = Capture(host);
        Recorder.Trace.Clear();
        Thrower thrower = new SceneObject("thrower").AddComponent<Thrower>();
        new SceneObject("r").AddComponent<Recorder>();
        // The exception is caught and logged inside AddComponent, so the caller still gets the
        // component, and it stays enabled.
        Assert.Equal(1, log.Count(LogType.Exception));
        Assert.True(thrower.IsActiveAndEnabled);

        host.Step(2);

        Assert.Equal(2, thrower.Frames);
        // One from creation and one for each of the two steps; a hook that throws is called again
        // the next frame. The trace below shows that the recorder added after it misses nothing.
        Assert.Equal(3, log.Count(LogType.Exception));
        Assert.Equal(["r:created", "r:enabled", "r:first", "r:frame", "r:frame"], Recorder.Trace);
    }
}
