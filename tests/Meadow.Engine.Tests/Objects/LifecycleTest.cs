using Meadow.Engine;

namespace Meadow.Engine.Tests.Objects;

public sealed class LifecycleTest
{
    private sealed class Recorder : Behaviour
    {
        public static List<string> Trace { get; } = [];

        public string Id { get; set; } = "";

        protected override void OnCreated() => Trace.Add($"{Id}:created");

        protected override void OnEnabled() => Trace.Add($"{Id}:enabled");

        protected override void OnFirstFrame() => Trace.Add($"{Id}:first");

        protected internal override void OnFrame() => Trace.Add($"{Id}:frame");

        protected override void OnDisabled() => Trace.Add($"{Id}:disabled");

        protected override void OnDestroyed() => Trace.Add($"{Id}:destroyed");
    }

    [Fact]
    public void Scene_load_creates_everything_before_any_first_frame_and_destroy_waits_for_frame_end()
    {
        using var host = new HeadlessHost();
        Recorder.Trace.Clear();
        host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Test.scene", _ =>
        {
            new SceneObject("a").AddComponent<Recorder>().Id = "a";
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
        }));

        host.Player.Scenes.LoadScene("Test");
        Assert.Equal(["a:created", "a:enabled", "b:created", "b:enabled"], Recorder.Trace);

        Recorder.Trace.Clear();
        host.Step();
        Assert.Equal(["a:first", "b:first", "a:frame", "b:frame"], Recorder.Trace);

        SceneObject a = host.Player.Scenes.FindObject("a")!;
        Recorder.Trace.Clear();
        EngineObject.Destroy(a);
        Assert.False(a.IsAlive);
        Assert.Empty(Recorder.Trace);
        host.Step();
        Assert.Equal(["b:frame", "a:disabled", "a:destroyed"], Recorder.Trace);
    }
}
