/*
 * Times fetching one packed set of bundles in two ways: a plain HTTP loop and the package manager.
 * Setup writes random source files, packs them and starts an in-process server; both benchmarks
 * then read the same manifest list and base URL. Each run downloads into its own run-N folder,
 * which IterationCleanup removes while the served patch folder stays. A caller without
 * BenchmarkDotNet must keep the order Setup, runs with IterationCleanup after them, then Cleanup.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Meadow.Engine;
using Meadow.Pack;
using Meadow.Platform.Assets;

namespace Meadow.Platform.Benchmarks;

/// <summary>
/// Downloading 2,000 × 64 KiB plus 4 × 64 MiB bundles over loopback with 10 at a time: the manager (with its
/// size, SHA-256 and move-into-cache steps) against a bare HttpClient loop limited to 10 that only writes the
/// files (target: within 20 %).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadBenchmark
{
    /// <summary>
    /// Packing and the manager's decryption both use this value, so they have to change together.
    /// </summary>
    private const byte Key = 0x5A;
    private string _dir = string.Empty;
    private string _publicPem = string.Empty;
    private Meadow.ContentServer.ContentServer _server = null!;
    private PackageManifest _manifest = null!;
    private string _url = string.Empty;
    /// <summary>
    /// Raised before each use and never reset, so no run finds files left by an earlier one.
    /// </summary>
    private int _round;

    /// <summary>Wall time of each step of the last <see cref="Manager"/> run (set-up, manifest, listing, download).</summary>
    public string LastPhases { get; private set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _dir = BenchFolder.Create("download");
        string content = Path.Combine(_dir, "content");
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            // The seeded generator gives the same bytes in each session, which keeps the bundle
            // contents comparable between runs.
            Write(content, $"Assets/Small/F{i:0000}/file.bytes", 64 * 1024, random);
        }

        for (int i = 0; i < 4; i++)
        {
            Write(content, $"Assets/Big/F{i}/file.bytes", 64 << 20, random);
        }

        (string privatePem, _publicPem) = ManifestSignature.CreateKeyPair();
        PackResult result = PackageBuilder.Build(new BuildOptions
        {
            ContentFolder = content,
            OutputRoot = Path.Combine(_dir, "patch"),
            Version = "v1",
            AppVersion = "1.0.0",
            PrivateKeyPem = privatePem,
            BundleKey = Key,
        });
        _manifest = result.Manifest;
        // Only the packed output is served, so the roughly 381 MiB of source (125 MiB small, 256
        // MiB big) need not stay on disk.
        Directory.Delete(content, recursive: true);
        _server = Meadow.ContentServer.ContentServer.StartAsync(Path.Combine(_dir, "patch"), 0).GetAwaiter().GetResult();
        _url = new Uri(_server.BaseAddress, "test/1.0.0/Windows").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        BenchFolder.Delete(_dir);
    }

    [IterationCleanup]
    public void IterationCleanup()
    {
        // The pattern matches only run folders; the patch folder must survive because the server
        // reads from it in the next iteration.
        foreach (string old in Directory.GetDirectories(_dir, "run-*"))
        {
            BenchFolder.Delete(old);
        }
    }

    [Benchmark(Baseline = true)]
    public async Task BareHttpClient()
    {
        string target = Path.Combine(_dir, $"run-{++_round}");
        Directory.CreateDirectory(target);
        // The connection limit sits above the gate's 10, so the semaphore alone sets the
        // concurrency.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
        using var gate = new SemaphoreSlim(10);
        await Task.WhenAll(_manifest.Bundles.Select(async b =>
        {
            await gate.WaitAsync();
            try
            {
                await using Stream body = await client.GetStreamAsync(_url + "/" + b.FileName);
                // A buffer size of 1 turns off FileStream's own buffering, so CopyToAsync's chunks
                // go straight to the file. CreateNew throws if the name already exists in the
                // target.
                await using var file = new FileStream(Path.Combine(target, b.FileName), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
                await body.CopyToAsync(file);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    [Benchmark]
    public void Manager()
    {
        string data = Path.Combine(_dir, $"run-{++_round}");
        var watch = Stopwatch.StartNew();
        // The data path is a new folder, so the manager starts with nothing cached and has to
        // download the bundles.
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data, BuiltinContentPath = Path.Combine(data, "builtin") });
        AssetBundles.Initialize(new AssetBundleSettings { ManifestPublicKeyPem = _publicPem });
        ResourcePackage package = AssetBundles.CreatePackage("DefaultPackage");
        Run(host, package.InitializeAsync(new HostPlayModeParameters
        {
            DecryptionServices = new XorDecryptionServices(Key),
            RemoteServices = new Remote(_url),
        }));
        TimeSpan initialized = watch.Elapsed;
        Run(host, package.UpdatePackageManifestAsync("v1"));
        TimeSpan updated = watch.Elapsed;
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 3, 60);
        TimeSpan listed = watch.Elapsed;
        downloader.BeginDownload();
        Run(host, downloader);
        TimeSpan downloaded = watch.Elapsed;
        // AssetBundles is static state, initialized in each run, so it is shut down here before
        // the next run initializes it again.
        AssetBundles.Shutdown();
        // The readings are cumulative, so each step is the difference from the one before:
        // initialized at 40 ms and updated at 100 ms gives manifest 60.
        LastPhases = $"init {initialized.TotalMilliseconds:0}, manifest {(updated - initialized).TotalMilliseconds:0}, "
            + $"list {(listed - updated).TotalMilliseconds:0}, download {(downloaded - listed).TotalMilliseconds:0}, "
            + $"shutdown {(watch.Elapsed - downloaded).TotalMilliseconds:0} ms";
    }

    private static void Run(HeadlessHost host, AsyncOperationBase operation)
    {
        var watch = Stopwatch.StartNew();
        // The operation advances by stepping the host on this thread; the one-millisecond sleep
        // between steps is part of the measured time. The five-minute limit applies to each
        // operation separately.
        while (!operation.IsDone)
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(5))
            {
                throw new TimeoutException("The download did not finish.");
            }

            host.Step();
            Thread.Sleep(1);
        }

        // A finished but failed operation throws, so a broken download is not counted as a fast
        // one.
        if (operation.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException(operation.Error);
        }
    }

    private static void Write(string root, string location, int size, Random random)
    {
        var bytes = new byte[size];
        random.NextBytes(bytes);
        AtomicFile.WriteAllBytes(Path.Combine(root, location), bytes);
    }

    private sealed class Remote(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => root + "/" + fileName;

        /// <summary>
        /// There is one server, so the fallback address equals the main one.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => root + "/" + fileName;
    }
}
