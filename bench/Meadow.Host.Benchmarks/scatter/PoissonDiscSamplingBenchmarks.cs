using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Host.Scatter;

namespace Meadow.Host.Benchmarks.Scatter;

/// <summary>
/// Poisson-disc sampling of a 100 x 100 region at radius 1 (about 6,000 points, 30 attempts per active point):
/// time and allocations of one generation, and of a regeneration that skips a tenth of the cells. Each run is
/// seeded alike, so every iteration does the same work.
/// dotnet run -c Release --project bench/Meadow.Host.Benchmarks -- --filter '*PoissonDisc*'
/// </summary>
[MemoryDiagnoser]
public class PoissonDiscSamplingBenchmarks
{
    private static readonly Vector2 s_region = new(100f, 100f);
    private List<PointSamplingGridPoint> _ignored = [];

    [GlobalSetup]
    public void Setup()
    {
        using IDisposable seed = EngineRandom.Scope(1);
        List<PointSamplingGridPoint> all = PoissonDiscSampling.GeneratePoints(1f, s_region, 30).gridPointsData;
        _ignored = all.Where((_, i) => i % 10 == 0).ToList();
    }

    [Benchmark(Baseline = true)]
    public int Generate()
    {
        using IDisposable seed = EngineRandom.Scope(1);
        return PoissonDiscSampling.GeneratePoints(1f, s_region, 30).points.Count;
    }

    [Benchmark]
    public int RegenerateSkippingCells()
    {
        using IDisposable seed = EngineRandom.Scope(1);
        return PoissonDiscSampling.RegeneratePoints(1f, s_region, _ignored, 30).Count;
    }
}
