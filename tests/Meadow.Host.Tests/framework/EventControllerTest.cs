using LumbraFramework;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class EventControllerTest
{
    private enum Ev
    {
        Hit,
        Miss,
    }

    private readonly List<string> _calls = [];

    private void OnInt(int value) => _calls.Add($"int:{value}");

    private void OnPlain() => _calls.Add("plain");

    [Fact]
    public void Listeners_run_in_order_and_a_mismatched_type_is_reported_but_registered()
    {
        using var f = new FrameworkHost();
        var events = new EventController<Ev>();
        events.AddListener<int>(Ev.Hit, OnInt);
        Assert.Empty(f.Errors);
        events.AddListener(Ev.Hit, OnPlain);
        events.AddListener<int>(Ev.Hit, v => _calls.Add($"second:{v}"));

        Assert.Contains($"当前EvnetID：Hit, {typeof(Action).FullName}和{typeof(Action<int>).FullName}参数不一致！", f.Errors);

        events.TriggerEvent(Ev.Hit, 7);
        Assert.Equal(["int:7", "second:7"], _calls);
        Assert.Single(f.Errors, "Event参数异常：Hit");

        _calls.Clear();
        events.TriggerEvent(Ev.Hit);
        Assert.Equal(["plain"], _calls);
        Assert.Equal(3, f.Errors.Count(e => e == "Event参数异常：Hit"));
    }

    [Fact]
    public void A_repeated_callback_is_reported_called_twice_and_removed_once()
    {
        using var f = new FrameworkHost();
        var events = new EventController<string>();
        events.AddListener<int>("k", OnInt);
        events.AddListener<int>("k", OnInt);
        Assert.Equal([$"当前EventID：k, 该{typeof(Action<int>).FullName}重复注册！"], f.Errors);

        events.TriggerEvent("k", 1);
        Assert.Equal(2, _calls.Count);

        events.RemoveListener<int>("k", OnInt);
        _calls.Clear();
        events.TriggerEvent("k", 2);
        Assert.Equal(["int:2"], _calls);
    }

    [Fact]
    public void Six_arguments_and_contravariant_listeners_fit()
    {
        using var f = new FrameworkHost();
        var events = new EventController<Ev>();
        string? seen = null;
        events.AddListener<int, string, double, bool, char, long>(Ev.Hit, (a, b, c, d, e, g) => seen = $"{a}{b}{c}{d}{e}{g}");
        events.TriggerEvent(Ev.Hit, 1, "b", 2.5, true, 'x', 9L);
        Assert.Equal("1b2.5Truex9", seen);

        events.AddListener<object>(Ev.Miss, o => seen = (string)o);
        events.TriggerEvent(Ev.Miss, "via object");
        Assert.Equal("via object", seen);
    }

    [Fact]
    public void Listeners_may_remove_themselves_or_others_during_a_trigger()
    {
        using var f = new FrameworkHost();
        var events = new EventController<Ev>();
        Action? third = null;
        Action? self = null;
        events.AddListener(Ev.Hit, () => _calls.Add("first"));
        self = () =>
        {
            _calls.Add("self");
            events.RemoveListener(Ev.Hit, self);
            events.RemoveListener(Ev.Hit, third);
            events.AddListener(Ev.Hit, () => _calls.Add("added"));
        };
        third = () => _calls.Add("third");
        events.AddListener(Ev.Hit, self);
        events.AddListener(Ev.Hit, third);

        events.TriggerEvent(Ev.Hit);
        Assert.Equal(["first", "self"], _calls);

        _calls.Clear();
        events.TriggerEvent(Ev.Hit);
        Assert.Equal(["first", "added"], _calls);
    }

    [Fact]
    public void Unknown_keys_null_callbacks_failures_and_cleanup()
    {
        using var f = new FrameworkHost();
        var events = new EventController<Ev>();
        events.TriggerEvent(Ev.Miss, 3);
        events.RemoveListener(Ev.Miss, OnPlain);
        Assert.Empty(f.Log.Entries);

        events.AddListener(Ev.Hit, (Action?)null);
        Assert.Single(f.Errors);
        events.AddListener(Ev.Hit, () => throw new InvalidOperationException("boom"));
        events.AddListener(Ev.Hit, OnPlain);
        Assert.Throws<InvalidOperationException>(() => events.TriggerEvent(Ev.Hit));
        Assert.Empty(_calls);

        events.Cleanup();
        events.TriggerEvent(Ev.Hit);
        events.AddListener<int>(Ev.Hit, OnInt);
        Assert.Single(f.Errors);
        Assert.Empty(_calls);
    }
}
