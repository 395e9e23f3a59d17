using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Platform.Windows;

namespace Meadow.Platform.Tests.Windows;

public sealed class UIWindowManagerTest
{
    [Fact]
    public async Task Opening_a_window_twice_while_its_template_loads_creates_and_refreshes_it_once()
    {
        using var host = new HeadlessHost();
        UIWindowManager windows = UIWindowManager.For(host.Player);
        var template = new TaskCompletionSource<SceneObject?>();
        windows.TemplateLoader = _ => template.Task;

        Task<Probe> first = windows.OpenAsync<Probe>("Probe", "a");
        Task<Probe> second = windows.OpenAsync<Probe>("Probe", "b");
        Assert.False(second.IsCompleted);
        template.SetResult(UiFactory.CreatePanel(null, "Probe"));

        Probe window = await first;
        Assert.Same(window, await second);
        Assert.Equal(["create", "refresh b"], window.Trace);
        Assert.Single(windows.Windows);
    }

    [Fact]
    public async Task A_window_closed_while_its_template_loads_is_neither_created_nor_destroyed()
    {
        using var host = new HeadlessHost();
        UIWindowManager windows = UIWindowManager.For(host.Player);
        var template = new TaskCompletionSource<SceneObject?>();
        windows.TemplateLoader = _ => template.Task;

        Task<Probe> open = windows.OpenAsync<Probe>("Probe");
        Probe window = Assert.IsType<Probe>(windows.Find(typeof(Probe)));
        windows.Close(typeof(Probe));
        template.SetResult(UiFactory.CreatePanel(null, "Probe"));

        await Assert.ThrowsAsync<InvalidOperationException>(() => open);
        Assert.Empty(window.Trace);
        Assert.Empty(windows.Windows);
    }

    [Window(100, false)]
    private sealed class Probe : UIWindow
    {
        public List<string> Trace { get; } = [];

        public override void OnCreate() => Trace.Add("create");

        public override void OnRefresh() => Trace.Add("refresh " + UserData);

        public override void OnUpdate()
        {
        }

        public override void OnDestroy() => Trace.Add("destroy");
    }
}
