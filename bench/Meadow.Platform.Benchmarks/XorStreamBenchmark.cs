/*
 * Compares the cost of reading one large random file directly and through the XOR stream. Both
 * paths open the same file with the same options and drain it into one reused buffer, so the
 * difference is the transform layer.
 */
using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Benchmarks;

/// <summary>Reading a 64 MiB bundle in 80 KiB reads: through the transform stream against a plain file stream (target: under 10 % more).</summary>
[MemoryDiagnoser]
public class XorStreamBenchmark
{
    private readonly byte[] _buffer = new byte[80 * 1024];
    private string _dir = string.Empty;
    private string _file = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchFolder.Create("xor");
        _file = Path.Combine(_dir, "big.bundle");
        var data = new byte[64 << 20];
        new Random(1).NextBytes(data);
        AtomicFile.WriteAllBytes(_file, data);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFolder.Delete(_dir);

    [Benchmark(Baseline = true)]
    public long PlainFileStream()
    {
        using var stream = new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        return Drain(stream);
    }

    [Benchmark]
    public long TransformStream()
    {
        using var stream = new XorTransformStream(new FileStream(_file, FileMode.Open, FileAccess.Read, FileShare.Read, 81920), 0x5A);
        return Drain(stream);
    }

    private long Drain(Stream stream)
    {
        long total = 0;
        int n;
        // Read may return fewer bytes than asked and gives 0 only at the end. Full reads take 820
        // rounds: 819 of 81,920 bytes and a last one of 16,384.
        while ((n = stream.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            total += n;
        }

        return total;
    }
}
