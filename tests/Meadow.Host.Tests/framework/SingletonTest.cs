using LumbraFramework;
using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class SingletonTest
{
    private sealed class Lazy : global::Singleton<Lazy>
    {
        public static int Made { get; private set; }

        public Lazy() => Made++;
    }

    private sealed class Eager : LumbraFramework.Singleton<Eager>
    {
        // Field initialisers run before the base constructor calls the hook.
        public readonly List<string> Trace = ["field"];

        public Eager? SeenInstance { get; private set; }

        public override void OnInitialize()
        {
            base.OnInitialize();
            Trace.Add("hook");
            SeenInstance = Instance;
        }
    }

    // Both constructors fail on their first call only.
    private sealed class FailsOnceGlobal : global::Singleton<FailsOnceGlobal>
    {
        private static int s_calls;

        public FailsOnceGlobal()
        {
            if (s_calls++ == 0)
                throw new InvalidOperationException("not yet");
        }
    }

    private sealed class FailsOnceFramework : LumbraFramework.Singleton<FailsOnceFramework>
    {
        private static int s_calls;

        public FailsOnceFramework()
        {
            if (s_calls++ == 0)
                throw new InvalidOperationException("not yet");
        }
    }

    private sealed class Found : SingletonMono<Found>;

    private sealed class Made : SingletonMono<Made>;

    private sealed class Duplicated : SingletonMono<Duplicated>;

    private sealed class HeldDestroyed : SingletonMono<HeldDestroyed>;

    private sealed class Quitting : SingletonMono<Quitting>;

    [Fact]
    public void Global_singleton_is_made_once_on_first_read()
    {
        Lazy first = Lazy.Instance;
        Assert.Same(first, Lazy.Instance);
        Assert.Equal(1, Lazy.Made);
    }

    [Fact]
    public void Framework_singleton_runs_the_hook_after_fields_and_reads_empty_inside_it()
    {
        Eager instance = Eager.Instance;
        Assert.Equal(["field", "hook"], instance.Trace);
        Assert.Null(instance.SeenInstance);

        var direct = new Eager();
        Assert.NotSame(Eager.Instance, direct);
        Assert.Equal(["field", "hook"], direct.Trace);
        Assert.Same(instance, Eager.Instance);
    }

    public static TheoryData<string> FailingKinds => ["global", "framework"];

    [Theory]
    [MemberData(nameof(FailingKinds))]
    public void A_failed_construction_reaches_the_reader_unwrapped_and_the_next_read_tries_again(string kind)
    {
        Func<object> read = kind == "global" ? () => FailsOnceGlobal.Instance : () => FailsOnceFramework.Instance;

        var failure = Assert.Throws<InvalidOperationException>(() => read());
        Assert.Equal("not yet", failure.Message);
        object made = read();
        Assert.NotNull(made);
        Assert.Same(made, read());
    }

    [Fact]
    public void Mono_singleton_returns_a_component_already_in_the_scene()
    {
        using var f = new FrameworkHost();
        Found existing = new SceneObject("placed").AddComponent<Found>();

        Assert.Same(existing, Found.Instance);
        Assert.Same(existing, Found.Instance);
        Assert.Null(f.Player.Scenes.FindObject(typeof(Found).FullName!));
    }

    [Fact]
    public void Mono_singleton_creates_a_persistent_object_named_after_the_type()
    {
        using var f = new FrameworkHost();
        Made made = Made.Instance!;

        Assert.Equal(typeof(Made).FullName, made.SceneObject.Name);
        Assert.Same(f.Player.Scenes.Persistent, made.SceneObject.Scene);
        Assert.Same(made, Made.Instance);
        Assert.Single(f.Player.Scenes.FindAll<Made>());
    }

    [Fact]
    public void Destroying_a_duplicate_leaves_the_singleton_in_service()
    {
        using var f = new FrameworkHost();
        Duplicated held = Duplicated.Instance!;
        Duplicated duplicate = new SceneObject("duplicate").AddComponent<Duplicated>();

        EngineObject.Destroy(duplicate.SceneObject);
        f.Host.Step();

        Assert.Same(held, Duplicated.Instance);
        Assert.DoesNotContain(f.Log.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void Destroying_the_held_instance_or_quitting_shuts_the_type_down_for_good()
    {
        using var f = new FrameworkHost();
        HeldDestroyed held = HeldDestroyed.Instance!;
        new SceneObject("other").AddComponent<HeldDestroyed>();
        EngineObject.Destroy(held.SceneObject);
        f.Host.Step();

        Assert.Null(HeldDestroyed.Instance);
        Assert.Contains($"[Singleton] Instance '{typeof(HeldDestroyed).FullName}' already destroyed. Returning null.", f.Log.Messages);

        Quitting quitting = Quitting.Instance!;
        f.Player.Application.Quit();
        f.Host.Step();
        Assert.True(quitting.IsAlive);
        Assert.Null(Quitting.Instance);
    }
}
