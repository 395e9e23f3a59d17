using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Halvren.RectanglePacking;

namespace Meadow.Host.Benchmarks.atlas;

/// <summary>
/// Packs 10,000 random rectangles (sides 4 to 36) into 4096 boxes with padding 1, sorted widest first, on a warm
/// packer (Reset between invocations returns everything to the shared free lists, so steady state allocates only
/// what the free lists have not seen yet). The ns/rect column is Mean / 10,000.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class RectanglePackerBenchmarks
{
    public const int Count = 10_000;

    private readonly int[] _widths = new int[Count];
    private readonly int[] _heights = new int[Count];
    private RectanglePacker _packer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            _widths[i] = random.Next(4, 37);
            _heights[i] = random.Next(4, 37);
        }

        _packer = new RectanglePacker(4096, 4096, 1);
        Pack();
    }

    [Benchmark]
    public int Pack()
    {
        _packer.Reset(4096, 4096, 1);
        for (int i = 0; i < Count; i++)
        {
            _packer.InsertRectangle(_widths[i], _heights[i], i);
        }

        return _packer.PackRectangles(true);
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new MeanPerColumn("rect", "Mean time per packed rectangle (Mean / 10,000)", _ => Count, "F1"));
    }
}
