using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Microsoft.Extensions.ObjectPool;
using Vossic.Pools;

namespace Meadow.Host.Benchmarks.pools;

/// <summary>
/// A full pool of N clones: hand out all, return them in a random order, and (next invocation) get them again.
/// The ns/op column is per Get or Take. The pool's own bookkeeping allocates nothing in steady state; what Allocated
/// shows comes from the engine's activation change (it snapshots the object's component list each time a clone is
/// activated or deactivated). The extensions pool only stores references, so it is a floor, not a peer.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerOperationColumn.Config))]
public class PoolBenchmarks
{
    private HeadlessHost? _host;
    private Pool<Marker> _pool = null!;
    private DefaultObjectPool<object> _floor = null!;
    private Marker[] _handedOut = [];
    private object[] _floorHandedOut = [];
    private int[] _returnOrder = [];

    [Params(16, 256, 4096)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Player.MakeCurrent();
        _host.Player.Scenes.AddToBuild(new SceneDefinition("Assets/Scenes/Bench.scene", _ => { }));
        _host.Player.Scenes.LoadScene(0);
        Marker template = SceneObject.CreateDetached("Marker").AddComponent<Marker>();
        _pool = Pool.Create(template, N, new SceneObject("Container").Transform).NonLazy();
        _floor = new DefaultObjectPool<object>(new DefaultPooledObjectPolicy<object>(), N);
        _handedOut = new Marker[N];
        _floorHandedOut = new object[N];
        _returnOrder = Enumerable.Range(0, N).ToArray();
        new Random(42).Shuffle(_returnOrder);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void HandOutAllReturnShuffled()
    {
        Marker[] got = _handedOut;
        for (int i = 0; i < got.Length; i++)
        {
            got[i] = _pool.Get()!;
        }

        foreach (int i in _returnOrder)
        {
            _pool.Take(got[i]);
        }
    }

    [Benchmark(Baseline = true)]
    public void ExtensionsObjectPoolFloor()
    {
        object[] got = _floorHandedOut;
        for (int i = 0; i < got.Length; i++)
        {
            got[i] = _floor.Get();
        }

        foreach (int i in _returnOrder)
        {
            _floor.Return(got[i]);
        }
    }

    public sealed class Marker : Component
    {
    }
}
