using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Benchmarks;

/// <summary>
/// First use of a 16 MiB bundle from the cache: the load alone (size and CRC-32) against the SHA-256 check that
/// runs once per run before it. Later loads in the same run pay only the load.
/// </summary>
[MemoryDiagnoser]
public class BundleCheckBenchmark
{
    private const byte Key = 0x5A;
    private readonly XorDecryptionServices _decryption = new(Key);
    private string _dir = string.Empty;
    private DecryptFileInfo _file;
    private ManifestBundle _bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchFolder.Create("bundle-check");
        var payload = new byte[16 << 20];
        new Random(1).NextBytes(payload);
        byte[] plain = BundleArchive.Build([("Assets/big.bytes", AssetKind.Raw, payload)]);
        _bundle = new ManifestBundle("big.bundle", plain.Length, Convert.ToHexStringLower(SHA256.HashData(plain)), Crc32.Compute(plain));
        byte[] stored = (byte[])plain.Clone();
        XorTransformStream.Transform(stored, Key);
        string path = Path.Combine(_dir, _bundle.FileName);
        AtomicFile.WriteAllBytes(path, stored);
        _file = new DecryptFileInfo(_bundle.FileName, path, _bundle.Crc);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchFolder.Delete(_dir);

    [Benchmark(Baseline = true)]
    public int Load() => LoadBundle();

    [Benchmark]
    public int CheckThenLoad()
    {
        BundleDigest.Require(_decryption, _file, _bundle);
        return LoadBundle();
    }

    private int LoadBundle()
    {
        BundleArchive archive = ((IDecryptionServices)_decryption).LoadAssetBundle(_file, out Stream stream);
        stream.Dispose();
        return archive.Locations.Count();
    }
}
