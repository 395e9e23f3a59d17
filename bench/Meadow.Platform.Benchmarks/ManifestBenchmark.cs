/*
 * Times parsing, signature checking and both in sequence on one in-memory manifest. Setup builds
 * the JSON and signs those exact bytes with a fresh key pair, keeping only the public key for the
 * runs.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Benchmarks;

/// <summary>Parsing and verifying a manifest of 20,000 bundles (one asset each).</summary>
[MemoryDiagnoser]
public class ManifestBenchmark
{
    private byte[] _json = [];
    private byte[] _signature = [];
    private ECDsa _publicKey = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bundles = new List<ManifestBundle>();
        var assets = new List<ManifestAsset>();
        for (int i = 0; i < 20_000; i++)
        {
            string name = $"assets_app_many_f{i:00000}_{i:x16}.bundle";
            // No bundle files exist; size, hash and checksum are made up from the index so that
            // entries differ. The uint product wraps: index 2 gives 5308871522 - 4294967296 =
            // 1013904226.
            bundles.Add(new ManifestBundle(name, 65536 + i, Convert.ToHexStringLower(SHA256.HashData(BitConverter.GetBytes(i))), (uint)i * 2654435761u));
            assets.Add(new ManifestAsset($"Assets/_App/Many/F{i:00000}/file.bytes", AssetKind.Text, name));
        }

        _json = new PackageManifest("DefaultPackage", "v1", bundles, assets).ToJson();
        (string privatePem, string publicPem) = ManifestSignature.CreateKeyPair();
        using ECDsa privateKey = ManifestSignature.LoadPrivateKey(privatePem);
        _signature = Encoding.ASCII.GetBytes(ManifestSignature.Sign(_json, privateKey));
        _publicKey = ManifestSignature.LoadPublicKey(publicPem);
    }

    [GlobalCleanup]
    public void Cleanup() => _publicKey.Dispose();

    [Benchmark]
    public int Parse() => PackageManifest.Parse(_json).Bundles.Count;

    [Benchmark]
    public bool Verify() => ManifestSignature.Verify(_json, _signature, _publicKey);

    /// <summary>
    /// Parsing happens only after the signature holds; -1 marks a failed check, which no bundle
    /// count can equal.
    /// </summary>
    [Benchmark]
    public int VerifyThenParse() => ManifestSignature.Verify(_json, _signature, _publicKey) ? PackageManifest.Parse(_json).Bundles.Count : -1;
}
