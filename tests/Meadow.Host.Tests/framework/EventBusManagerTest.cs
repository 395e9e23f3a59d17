namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class EventBusManagerTest
{
    private readonly List<string> _calls = [];

    private void Handler(BusEvent ev) => _calls.Add($"handler:{ev.inputData}");

    [Fact]
    public void A_send_calls_the_latest_registration_first_with_the_payload_on_each_record()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        var seen = new List<BusEvent>();
        BusEvent a = bus.AddListener(BusEventID.GameEnd, ev => { _calls.Add("A"); seen.Add(ev); })!;
        BusEvent b = bus.AddListener(BusEventID.GameEnd, ev => { _calls.Add("B"); seen.Add(ev); })!;
        BusEvent c = bus.AddListener(BusEventID.GameEnd, ev => { _calls.Add("C"); seen.Add(ev); })!;

        bus.SendMessage(BusEventID.GameEnd, 1, "two", 3.0);

        Assert.Equal(["C", "B", "A"], _calls);
        Assert.Equal([c, b, a], seen);
        Assert.All(seen, ev => Assert.Equal((1, "two", 3.0), ((int)ev.inputData!, (string)ev.inputData2!, (double)ev.inputData3!)));
        bus.SendMessage(BusEventID.GameStart);
        bus.SendMessage("nobody");
        Assert.Equal(3, _calls.Count);
        Assert.Empty(f.Log.Entries);
    }

    public static TheoryData<string, Action<EventBusManager, Action<BusEvent>>, Action<EventBusManager>> Duplicates => new()
    {
        { "重复监听:StartBattle", (bus, h) => bus.AddListener(BusEventID.StartBattle, h), bus => bus.SendMessage(BusEventID.StartBattle, "x") },
        { "重复监听:room", (bus, h) => bus.AddListener(new BusEvent { id_str = "room", handle = h }), bus => bus.SendMessage("room", "x") },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void A_repeated_handler_is_reported_and_called_once_per_registration(string error, Action<EventBusManager, Action<BusEvent>> add, Action<EventBusManager> send)
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        add(bus, Handler);
        add(bus, Handler);
        Assert.Equal([error], f.Errors);

        send(bus);
        Assert.Equal(["handler:x", "handler:x"], _calls);
    }

    [Fact]
    public void A_record_filed_under_its_enum_id_can_be_removed_whatever_its_id_str_says()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        var ev = new BusEvent { id = BusEventID.FrameSync, id_str = "", handle = Handler };
        bus.AddListener(ev);
        bus.SendMessage(BusEventID.FrameSync, 1);
        bus.SendMessage("", 2);
        Assert.Equal(["handler:1"], _calls);

        bus.RemoveListener(ev);
        bus.SendMessage(BusEventID.FrameSync, 3);
        Assert.Equal(["handler:1"], _calls);
    }

    [Fact]
    public void Removing_the_key_during_a_send_still_reaches_every_earlier_record()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        bus.AddListener(BusEventID.PlayerInput, _ => _calls.Add("first"));
        bus.AddListener(BusEventID.PlayerInput, _ => _calls.Add("second"));
        bus.AddListener(BusEventID.PlayerInput, _ =>
        {
            _calls.Add("remover");
            bus.RemoveListener(BusEventID.PlayerInput);
        });

        bus.SendMessage(BusEventID.PlayerInput);
        Assert.Equal(["remover", "second", "first"], _calls);

        bus.SendMessage(BusEventID.PlayerInput);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_handler_removing_itself_or_another_skips_only_the_removed_records()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        bus.AddListener("k", _ => _calls.Add("oldest"));
        BusEvent victim = bus.AddListener("k", _ => _calls.Add("victim"))!;
        BusEvent? self = null;
        self = bus.AddListener("k", _ =>
        {
            _calls.Add("self");
            bus.RemoveListener(self);
            bus.RemoveListener(victim);
            bus.AddListener("k", _ => _calls.Add("added"));
        });

        bus.SendMessage("k");
        Assert.Equal(["self", "oldest"], _calls);

        _calls.Clear();
        bus.SendMessage("k");
        Assert.Equal(["added", "oldest"], _calls);
    }

    [Fact]
    public void Refused_records_re_registration_after_key_removal_and_remove_all()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        Assert.Null(bus.AddListener(BusEventID.GameStart, null));
        bus.AddListener(new BusEvent { id = BusEventID.GameStart });
        bus.AddListener((BusEvent?)null);
        Assert.Equal(3, f.Errors.Length);

        var ev = new BusEvent { id = BusEventID.RegisterRequest, handle = Handler };
        bus.AddListener(ev);
        bus.RemoveListener(BusEventID.RegisterRequest);
        bus.AddListener(ev);
        bus.RemoveListener(ev);
        bus.SendMessage(BusEventID.RegisterRequest, 1);
        Assert.Empty(_calls);

        bus.AddListener(BusEventID.RegisterResponse, Handler);
        bus.AddListener("s", Handler);
        bus.RemoveAllEventListeners();
        bus.SendMessage(BusEventID.RegisterResponse);
        bus.SendMessage("s");
        Assert.Empty(_calls);
        Assert.Same(EventBusManager.Instance, EventBusManager.Instance);
    }

    [Fact]
    public void A_failing_handler_ends_the_send_and_reaches_the_caller()
    {
        using var f = new FrameworkHost();
        var bus = new EventBusManager();
        bus.AddListener(BusEventID.StartBattleReady, _ => _calls.Add("earlier"));
        bus.AddListener(BusEventID.StartBattleReady, _ => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => bus.SendMessage(BusEventID.StartBattleReady));
        Assert.Empty(_calls);
    }
}
