/*
 * Stresses message delivery with listeners that alter the listener list, throw, and send a nested
 * message while a send is under way. A shared trace records who ran, and a log sink attached to
 * the host's logger counts the exceptions caught along the way.
 */
using Meadow.Engine;
using Meadow.Platform.Events;

namespace Meadow.Platform.Tests.Events;

public sealed class EventDispatcherTest
{
    private sealed class Ping : IEventMessage
    {
        public int Depth { get; init; }
    }

    [Fact]
    public void Send_walks_a_snapshot_skips_removed_listeners_and_survives_a_throwing_one()
    {
        using var host = new HeadlessHost();
        var capture = new CaptureLogSink();
        host.Player.Logger.AddSink(capture);
        var trace = new List<string>();
        var group = new EventGroup();
        // Declared before it is assigned so that the first listener can capture it; the value is
        // set before the message is sent.
        Action<IEventMessage>? second = null;
        group.AddListener<Ping>(_ =>
        {
            trace.Add("first");
            EventDispatcher.Current.RemoveListener(typeof(Ping), second!);
            group.AddListener<Ping>(_ => trace.Add("late"));
        });
        second = _ => trace.Add("second");
        group.AddListener<Ping>(second);
        group.AddListener<Ping>(_ => throw new InvalidOperationException("boom"));
        group.AddListener<Ping>(m =>
        {
            trace.Add($"fourth{((Ping)m).Depth}");
            if (((Ping)m).Depth == 0)
            {
                EventDispatcher.SendMessage(new Ping { Depth = 1 });
            }
        });

        EventDispatcher.SendMessage(new Ping());

        // The outer send skips the removed second and ignores the late listener just added. The
        // nested send takes a new snapshot, so it runs that one "late" but not the one added
        // during its own pass. The throwing listener runs in both sends, hence two exceptions.
        Assert.Equal(["first", "fourth0", "first", "fourth1", "late"], trace);
        Assert.Equal(2, capture.Count(LogType.Exception));

        group.RemoveAllListener();
        Assert.Equal(0, EventDispatcher.Current.ListenerCount(typeof(Ping)));
    }
}
