/*
 * Measures how long the player takes from an empty data folder to a prepared home window, beside a
 * plain download of the same bundles. Setup copies the content tree, adds the media, builds and
 * serves it on loopback, and lists the bundle addresses for the baseline. ColdStartToBootView
 * boots a new headless host in a new folder and steps frames itself until the window is ready,
 * answering the update prompt on the way. RemovePlayerData deletes that folder between iterations,
 * outside the measured time, and Cleanup stops the server before deleting the working folder.
 */
using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;
using Meadow.Platform.Events;
using Meadow.Platform.HotUpdate;
using Meadow.Platform.Windows;

namespace Meadow.App.Benchmarks;

/// <summary>
/// Cold start to the boot view on loopback with a 20 MiB package (an empty cache each time), against the same
/// bytes fetched by a bare HttpClient loop. The time each patch state took is printed after each run.
/// </summary>
[Config(typeof(Config))]
public class ColdStartBenchmark
{
    private const byte Key = 0x5A;

    /// <summary>The same runs in a process of their own (BenchmarkDotNet's generated project) and in this one.</summary>
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // Monitoring takes each iteration as measured, with no pilot stage to choose an
            // invocation count. That suits a run of whole seconds and lets the iteration cleanup
            // follow each boot: one warm-up, then five measured.
            Job runs = Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5);
            AddJob(runs.WithId("OutOfProcess"));
            AddJob(runs.WithToolchain(InProcessEmitToolchain.Instance).WithId("InProcess"));

            // The generated project builds the whole App (the logic module twice) and may take minutes on a busy machine.
            WithBuildTimeout(TimeSpan.FromMinutes(10));
        }
    }

    private string _folder = string.Empty;
    private LocalContent _content = null!;
    private string _httpHost = string.Empty;
    private string[] _urls = [];
    /// <summary>
    /// Kept in a field so that the iteration cleanup can find the folder; it stays null while only
    /// the baseline runs.
    /// </summary>
    private string? _playerData;
    /// <summary>
    /// Shared by the baseline's invocations, so later ones can reuse pooled connections.
    /// </summary>
    private readonly HttpClient _client = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("meadow-coldstart-").FullName;
        string source = Path.Combine(_folder, "content");
        CopyTree(ContentSource(), source);

        // 20 MiB of incompressible media in four folders (four bundles), only on the server.
        var random = new Random(42);
        // 4 x 5 MiB gives the 20 MiB, and the fixed seed gives the same bytes in each set-up.
        for (int i = 0; i < 4; i++)
        {
            string dir = Path.Combine(source, "Assets", "_App", "Media" + i);
            Directory.CreateDirectory(dir);
            byte[] data = new byte[5 * 1024 * 1024];
            random.NextBytes(data);
            AtomicFile.WriteAllBytes(Path.Combine(dir, "clip.bytes"), data);
        }

        // Prepare gets the untouched content source, while BuildServed gets the enlarged copy. The
        // difference between the two is what a cold player has to download.
        _content = LocalContent.Prepare(ContentSource(), Path.Combine(AppContext.BaseDirectory, "content-modules"), _folder, Key, new Logger());
        _content.BuildServed(source);
        _httpHost = _content.StartServerAsync("127.0.0.1").GetAwaiter().GetResult();
        string platformRoot = Path.Combine(_content.ServedRoot, "quarn", "hot", "app_meadow", LocalContent.Environment, LocalContent.AppVersion, LocalContent.Platform);
        // The names come from the built files on disk, so the baseline fetches the bundles in the
        // platform folder, not just the media. The host is joined without a separator and must
        // therefore end in a slash.
        _urls = Directory.EnumerateFiles(platformRoot, "*.bundle")
            .Select(f => $"{_httpHost}{LocalContent.Environment}/{LocalContent.AppVersion}/{LocalContent.Platform}/{Path.GetFileName(f)}")
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _content.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _client.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "boot road, cold cache, to the boot view")]
    public void ColdStartToBootView()
    {
        // A fresh GUID folder for each call keeps the cache cold: nothing stored by an earlier run
        // can be found.
        string data = _playerData = Path.Combine(_folder, "player-" + Guid.NewGuid().ToString("N"));
        // These settings are static and outlive a run, so each boot assigns them again before its
        // host exists; otherwise it could start with another instance's address or keys.
        NotUpdateData.HttpHost = _httpHost;
        BundleKey.Value = Key;
        AssetBundles.DefaultSettings = new AssetBundleSettings { ManifestPublicKeyPem = _content.PublicKeyPem };
        FsmLoadHotUpdateDll.Loader = new HotUpdateLoader();
        StreamingAssetsHelper.Reset();
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = data, BuiltinContentPath = _content.BuiltinRoot, SystemLanguage = "en" });
        host.Player.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The clock starts once the host is built, so the printed phases leave out its
        // construction, which the benchmark's own mean includes.
        var clock = Stopwatch.StartNew();
        var phases = new List<(string State, TimeSpan At)>();
        var events = new EventGroup(EventDispatcher.For(host.Player));
        bool asked = false;
        // The handler only raises a flag. The loop sends the reply before its next step, outside
        // the dispatch of this event, in place of a user accepting the download.
        events.AddListener<PatchEventDefine.FoundUpdateFiles>(_ => asked = true);
        host.Player.Scenes.AddToBuild(BootScene.Definition);
        host.Player.Scenes.LoadScene(BootScene.Path);
        // Attached after LoadScene, so a node entered during that call would not be listed.
        PatchManager.Instance.Machine!.NodeEntered += s => phases.Add((s, clock.Elapsed));
        UIWindowManager windows = UIWindowManager.For(host.Player);
        var frame = Stopwatch.StartNew();
        TimeSpan stepping = TimeSpan.Zero;
        int frames = 0;
        while (windows.Find(typeof(UIHomeWindow)) is not { IsPrepared: true })
        {
            if (asked)
            {
                asked = false;
                UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
            }

            // Each frame advances by the real time since the last, so stall time-outs count real time and no
            // sleep paces the road; yielding leaves the processor to the transfers.
            TimeSpan before = clock.Elapsed;
            // The floor makes each step advance at least 0.1 ms, even when the stopwatch reads
            // almost nothing.
            host.Step(Math.Max(frame.Elapsed.TotalSeconds, 1e-4));
            frame.Restart();
            stepping += clock.Elapsed - before;
            frames++;
            Thread.Yield();
            // A boot that stalls fails with the states it reached instead of looping for ever.
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException("The boot view did not open within two minutes: " + string.Join(" > ", phases.Select(p => p.State)));
            }
        }

        // This closing entry gives the last state an end. Each state is paired with the next:
        // entries at 100, 250 and 400 ms print as 150 and 150 ms.
        phases.Add(("boot view", clock.Elapsed));
        Console.WriteLine($"{frames} frames, {stepping.TotalMilliseconds:F0} ms in them; phases: " + string.Join(", ", phases.Zip(phases.Skip(1), (a, b) => $"{a.State} {(b.At - a.At).TotalMilliseconds:F0} ms")));
        events.RemoveAllListener();
    }

    [IterationCleanup]
    public void RemovePlayerData()
    {
        if (_playerData is not null && Directory.Exists(_playerData))
        {
            Directory.Delete(_playerData, recursive: true);
        }
    }

    [Benchmark(Baseline = true, Description = "bare HttpClient loop, 10 at a time, same bundles")]
    public async Task BareHttpClientDownload()
    {
        using var gate = new SemaphoreSlim(10);
        // WhenAll is awaited before the gate is disposed, so no download can release a disposed
        // semaphore. A failed request throws and fails the run.
        await Task.WhenAll(_urls.Select(async url =>
        {
            await gate.WaitAsync();
            try
            {
                byte[] bytes = await _client.GetByteArrayAsync(url);
                GC.KeepAlive(bytes);
            }
            finally
            {
                gate.Release();
            }
        }));
    }

    /// <summary>
    /// The path is read from assembly metadata; Single throws if the entry is missing or repeated.
    /// </summary>
    private static string ContentSource() => typeof(ColdStartBenchmark).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ContentSource").Value!;

    private static void CopyTree(string from, string to)
    {
        // Only files are enumerated, so empty folders are not copied; parent folders are made as
        // files need them.
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
