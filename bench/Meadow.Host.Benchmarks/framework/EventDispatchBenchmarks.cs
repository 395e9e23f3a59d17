using BenchmarkDotNet.Attributes;
using LumbraFramework;

namespace Meadow.Host.Benchmarks.framework;

/// <summary>
/// One event to 1, 10 and 100 listeners: the typed event controller's trigger and the event bus's send (both walk
/// a pooled snapshot, so they should allocate 0 B), against a plain multicast delegate.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerItemColumn.PerListener))]
public class EventDispatchBenchmarks
{
    private static readonly object s_payload = 7;
    private readonly EventController<int> _controller = new();
    private readonly EventBusManager _bus = new();
    private Action<int>? _multicast;
    private int _sum;

    [Params(1, 10, 100)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Listeners; i++)
        {
            // Distinct receivers, so neither registry reports a repeated listener.
            var sink = new Sink(this);
            _controller.AddListener<int>(0, sink.OnInt);
            _bus.AddListener(BusEventID.FrameSync, sink.OnBus);
            _multicast += sink.OnInt;
        }

        _controller.TriggerEvent(0, 1);
        _bus.SendMessage(BusEventID.FrameSync, s_payload);
    }

    [Benchmark(Baseline = true)]
    public int MulticastDelegate()
    {
        _multicast!(1);
        return _sum;
    }

    [Benchmark]
    public int EventControllerTrigger()
    {
        _controller.TriggerEvent(0, 1);
        return _sum;
    }

    [Benchmark]
    public int EventBusSend()
    {
        _bus.SendMessage(BusEventID.FrameSync, s_payload);
        return _sum;
    }

    private sealed class Sink(EventDispatchBenchmarks owner)
    {
        public void OnInt(int value) => owner._sum += value;

        public void OnBus(BusEvent ev) => owner._sum += (int)ev.inputData!;
    }
}
