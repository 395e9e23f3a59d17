using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.ObjectPool;

namespace Meadow.Host.Benchmarks.framework;

/// <summary>
/// Borrow a list, add 16 ints, give it back. The framework's ListPool should allocate 0 B per operation after
/// warm-up, like the extensions pool; a fresh list each time is the baseline.
/// </summary>
[MemoryDiagnoser]
public class ListPoolBenchmarks
{
    private readonly ObjectPool<List<int>> _extensionsPool = new DefaultObjectPool<List<int>>(new ListPolicy());

    [GlobalSetup]
    public void Setup()
    {
        LumbraFramework.ListPool<int>.Release(LumbraFramework.ListPool<int>.Get());
        _extensionsPool.Return(_extensionsPool.Get());
    }

    [Benchmark(Baseline = true)]
    public int NewList()
    {
        var list = new List<int>(16);
        Fill(list);
        return list.Count;
    }

    [Benchmark]
    public int FrameworkListPool()
    {
        List<int> list = LumbraFramework.ListPool<int>.Get();
        Fill(list);
        int count = list.Count;
        LumbraFramework.ListPool<int>.Release(list);
        return count;
    }

    [Benchmark]
    public int ExtensionsObjectPool()
    {
        List<int> list = _extensionsPool.Get();
        Fill(list);
        int count = list.Count;
        _extensionsPool.Return(list);
        return count;
    }

    private static void Fill(List<int> list)
    {
        for (int i = 0; i < 16; i++)
        {
            list.Add(i);
        }
    }

    private sealed class ListPolicy : PooledObjectPolicy<List<int>>
    {
        public override List<int> Create() => new(16);

        public override bool Return(List<int> obj)
        {
            obj.Clear();
            return true;
        }
    }
}
