using BenchmarkDotNet.Attributes;

namespace Meadow.Engine.Benchmarks;

/// <summary>
/// One frame of a player with 10,000 behaviours that each override the frame hook. Reported per behaviour
/// (OperationsPerInvoke), so the mean is nanoseconds per component per frame; the allocation column must read 0 B
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Behaviours = 10_000;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-bench") });
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("b" + i).AddComponent<Counter>();
        }

        // First-frame hooks and list growth are behind us.
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void Frame() => _host.Step();

    private sealed class Counter : Behaviour
    {
        private int _frames;

        protected override void OnFrame() => _frames++;
    }
}
