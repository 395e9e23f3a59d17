using Meadow.ContentServer;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Tools.Tests.Assets;

/// <summary>The downloader and the manifest road against the in-process server playing faults.</summary>
public sealed class DownloadTest
{
    [Fact]
    public async Task A_missing_file_is_tried_once_plus_retries_and_reported_once()
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(3, 1000).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        f.Update(package);
        string missing = manifest.Bundles.First().FileName;
        f.Server!.SetFault(missing, new PathFault { Status = 404 });

        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 3, 60);
        var errors = new List<(string File, string Error)>();
        downloader.OnDownloadErrorCallback = (file, error) => errors.Add((file, error));
        downloader.BeginDownload();
        f.StepUntil(() => downloader.IsDone, "the download");

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal(4, f.Server.RequestCount(missing));
        Assert.Equal(missing, Assert.Single(errors).File);
        Assert.Contains("404", errors[0].Error);
        Assert.Equal(2, f.CachedBundles().Length);

        string location = manifest.Assets.First(a => a.Bundle == missing).Location;
        AssetHandle before = package.LoadAssetAsync<TextAsset>(location);
        f.StepUntil(() => before.IsDone, "before");
        Assert.Equal(OperationStatus.Failed, before.Status);

        // The retry's downloader counts only what is still missing, and a new load finds the bundle.
        f.Server.SetFault(missing, null);
        ResourceDownloaderOperation retry = package.CreateResourceDownloader(10, 3, 60);
        Assert.Equal(1, retry.TotalDownloadCount);
        retry.BeginDownload();
        f.StepUntil(() => retry.IsDone, "retry");
        Assert.Equal(OperationStatus.Succeeded, retry.Status);
        AssetHandle after = package.LoadAssetAsync<TextAsset>(location);
        f.StepUntil(() => after.IsDone, "after");
        Assert.Equal(OperationStatus.Succeeded, after.Status);
        Assert.Equal(1000, after.GetAssetObject<TextAsset>()!.Bytes.Length);
    }

    [Fact]
    public async Task Slow_files_never_run_more_than_the_concurrency_limit()
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(30, 64).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        f.Update(package);
        foreach (ManifestBundle b in manifest.Bundles)
        {
            f.Server!.SetFault(b.FileName, new PathFault { Delay = TimeSpan.FromMilliseconds(40) });
        }

        f.Server!.ResetCounters();
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 0, 60);
        int progressCalls = 0;
        int lastFrame = -1;
        bool twiceInAFrame = false;
        downloader.OnDownloadProgressCallback = (_, _, _, _) =>
        {
            twiceInAFrame |= lastFrame == f.Host!.Player.Time.FrameCount;
            lastFrame = f.Host.Player.Time.FrameCount;
            progressCalls++;
        };
        downloader.BeginDownload();
        f.StepUntil(() => downloader.IsDone, "the download");

        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.InRange(f.Server.MaxInFlight, 2, 10);
        Assert.Equal(30, f.CachedBundles().Length);
        Assert.False(twiceInAFrame);
        Assert.True(progressCalls > 0);
    }

    public static TheoryData<string, PathFault, bool> BadBodies => new()
    {
        { "corrupted", new PathFault { Corrupt = true }, true },
        { "corrupted, checked by reading back", new PathFault { Corrupt = true }, false },
        { "cut off", new PathFault { CutOffAfter = 100 }, true },
        { "forbidden", new PathFault { Status = 403 }, true },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_body_never_enters_the_cache(string what, PathFault fault, bool chunkTransform)
    {
        _ = what;
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(2, 5000).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = f.InitHost(decryption: chunkTransform ? null : new ContentFixture.StreamOnlyDecryption());
        f.Update(package);
        string bad = manifest.Bundles.First().FileName;
        f.Server!.SetFault(bad, fault);

        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 1, 60);
        downloader.BeginDownload();
        f.StepUntil(() => downloader.IsDone, "the download");

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.DoesNotContain(bad, f.CachedBundles());
        Assert.DoesNotContain(f.CachedBundles(), n => n.EndsWith(".part", StringComparison.Ordinal));
        Assert.Single(f.CachedBundles());

        // Loading from a bundle that never arrived fails; it is never read half-made.
        string location = manifest.Assets.First(a => a.Bundle == bad).Location;
        AssetHandle handle = package.LoadAssetAsync<TextAsset>(location);
        f.StepUntil(() => handle.IsDone, "handle");
        Assert.Equal(OperationStatus.Failed, handle.Status);
    }

    public static TheoryData<string> Tampering => new() { "manifest", "signature", "other version" };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_or_mismatched_manifest_is_refused(string what)
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(1, 100).StartServerAsync();
        string elsewhere = Path.Combine(f.Dir, "other-builtin");
        f.Build("v1", builtin: elsewhere);
        string manifestPath = Path.Combine(f.PlatformFolder, "DefaultPackage_v1.json");
        string signaturePath = manifestPath + ".sig";
        switch (what)
        {
            case "manifest":
                AtomicFile.WriteAllBytes(manifestPath, File.ReadAllBytes(manifestPath).Select(b => b == (byte)'1' ? (byte)'2' : b).ToArray());
                break;
            case "signature":
                byte[] sig = Convert.FromBase64String(File.ReadAllText(signaturePath));
                sig[10] ^= 1;
                AtomicFile.WriteAllText(signaturePath, Convert.ToBase64String(sig));
                break;
            default:
                // A correctly signed manifest of another version served under the requested name.
                f.Build("v2", builtin: elsewhere);
                File.Copy(Path.Combine(f.PlatformFolder, "DefaultPackage_v2.json"), manifestPath, overwrite: true);
                File.Copy(Path.Combine(f.PlatformFolder, "DefaultPackage_v2.json.sig"), signaturePath, overwrite: true);
                break;
        }

        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        UpdatePackageManifestOperation update = package.UpdatePackageManifestAsync("v1");
        f.StepUntil(() => update.IsDone, "the update");
        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("Refused manifest", update.Error);
        Assert.Equal(string.Empty, package.GetPackageVersion());
        Assert.False(File.Exists(Path.Combine(f.Data, "AssetBundles", "DefaultPackage", "manifests", "DefaultPackage_v1.json")));
    }

    [Fact]
    public async Task A_new_version_downloads_only_the_changed_bundle_and_clearing_removes_only_the_old_one()
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(3, 500).StartServerAsync();
        PackageManifest v1 = f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        f.Update(package);
        _ = f.DownloadAll(package);
        Assert.Equal(3, f.CachedBundles().Length);

        f.Write("Assets/_App/Many/F001/file.bytes", [1, 2, 3]);
        PackageManifest v2 = f.Build("v2");
        Assert.Equal("v2", f.Update(package));
        ResourceDownloaderOperation second = package.CreateResourceDownloader(10, 0);
        string changed = Assert.Single(second.FileNames);
        Assert.DoesNotContain(changed, v1.Bundles.Select(b => b.FileName));
        second.BeginDownload();
        f.StepUntil(() => second.IsDone, "second");
        Assert.Equal(4, f.CachedBundles().Length);

        ClearUnusedCacheFilesOperation clear = package.ClearUnusedCacheFilesAsync();
        f.StepUntil(() => clear.IsDone, "the cache clear");
        Assert.Equal(OperationStatus.Succeeded, clear.Status);
        Assert.Equal(v2.Bundles.Select(b => b.FileName).Order(), f.CachedBundles().Order());
        string[] removed = v1.Bundles.Select(b => b.FileName).Except(v2.Bundles.Select(b => b.FileName)).ToArray();
        Assert.Single(removed);
    }

    [Theory]
    [InlineData("DefaultPackage")]
    [InlineData("DefaultPackage/bundles")]
    [InlineData("DefaultPackage/manifests")]
    public async Task Links_in_the_cache_are_replaced_so_nothing_is_written_or_read_through_them(string link)
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(2, 300).StartServerAsync();
        f.Build("v1");
        string outside = Path.Combine(f.Dir, "outside");
        Directory.CreateDirectory(outside);
        string linkPath = Path.Combine(f.Data, "AssetBundles", link);
        Directory.CreateDirectory(Path.GetDirectoryName(linkPath)!);
        Directory.CreateSymbolicLink(linkPath, outside);

        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        f.Update(package);
        ResourceDownloaderOperation downloader = f.DownloadAll(package);

        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.Equal(2, f.CachedBundles().Length);
        Assert.All(new[] { "DefaultPackage", "DefaultPackage/bundles", "DefaultPackage/manifests" }, d => Assert.Null(new DirectoryInfo(Path.Combine(f.Data, "AssetBundles", d)).LinkTarget));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_same_size_same_crc_replacement_of_a_cached_or_built_in_bundle_does_not_load(bool builtin)
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(1, 300).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        ManifestBundle bundle = manifest.Bundles.Single();
        string location = manifest.Assets.Single().Location;
        f.StartPlayer();
        ResourcePackage package = f.InitHost(builtin ? new ContentFixture.BuiltinFolderQuery(f.Builtin) : null);
        f.Update(package);
        _ = f.DownloadAll(package);
        string path = builtin ? Path.Combine(f.Builtin, ContentFixture.Package, bundle.FileName) : Path.Combine(f.Data, "AssetBundles", ContentFixture.Package, "bundles", bundle.FileName);
        byte[] payload = new byte[300];
        new Random(0).NextBytes(payload);
        ReplaceKeepingSizeAndCrc(path, payload);

        f.StartPlayer();
        package = f.InitHost(builtin ? new ContentFixture.BuiltinFolderQuery(f.Builtin) : null);
        AssetHandle load = package.LoadAssetAsync<TextAsset>(location);
        f.StepUntil(() => load.IsDone, "the load");

        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.Contains("SHA-256", load.LastError);
        Assert.Equal(builtin ? 0 : 1, package.CreateResourceDownloader(10, 0).TotalDownloadCount);
    }

    /// <summary>Flips payload bits of a stored (XOR-transformed) bundle whose CRC-32 differences cancel out.</summary>
    private static void ReplaceKeepingSizeAndCrc(string path, byte[] payload)
    {
        byte[] stored = File.ReadAllBytes(path);
        byte[] plain = stored.Select(b => (byte)(b ^ ContentFixture.BundleKey)).ToArray();
        int at = plain.AsSpan().IndexOf(payload.AsSpan(0, 32));
        Assert.True(at >= 0);
        uint crc = Crc32.Compute(plain);

        // CRC-32 is affine in the bits for a fixed length: 64 single-bit differences in 32 bits have a subset that cancels.
        var basis = new List<(uint Value, ulong Bits)>();
        ulong flips = 0;
        for (int i = 0; i < 64 && flips == 0; i++)
        {
            plain[at + (i / 8)] ^= (byte)(1 << (i % 8));
            (uint value, ulong bits) = (Crc32.Compute(plain) ^ crc, 1UL << i);
            plain[at + (i / 8)] ^= (byte)(1 << (i % 8));
            foreach ((uint v, ulong b) in basis)
            {
                if ((value ^ v) < value)
                {
                    (value, bits) = (value ^ v, bits ^ b);
                }
            }

            if (value == 0)
            {
                flips = bits;
            }
            else
            {
                basis.Add((value, bits));
                basis.Sort((x, y) => y.Value.CompareTo(x.Value));
            }
        }

        for (int i = 0; i < 64; i++)
        {
            if ((flips >> i & 1) != 0)
            {
                stored[at + (i / 8)] ^= (byte)(1 << (i % 8));
            }
        }

        Assert.NotEqual(0UL, flips);
        AtomicFile.WriteAllBytes(path, stored);
        Assert.Equal(crc, Crc32.Compute(stored.Select(b => (byte)(b ^ ContentFixture.BundleKey)).ToArray()));
    }

    [Fact]
    public async Task A_download_killed_mid_file_leaves_no_part_file_and_the_retry_fetches_only_what_is_left()
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(3, 20000).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        f.Update(package);
        string stalled = manifest.Bundles.First().FileName;
        f.Server!.SetFault(stalled, new PathFault { StallAfter = 5000 });

        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 3, 60);
        downloader.BeginDownload();
        long others = manifest.Bundles.Where(b => b.FileName != stalled).Sum(b => b.Size);
        f.StepUntil(() => downloader.CurrentDownloadCount == 2 && downloader.CurrentDownloadBytes >= others + 5000, "two downloads under way");
        Assert.Contains(Directory.GetFiles(Path.Combine(f.Data, "AssetBundles", "DefaultPackage", "bundles")), p => p.EndsWith(".part", StringComparison.Ordinal));

        // Shutting the manager down cancels the download and cleans up before it returns.
        AssetBundles.Shutdown();
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.DoesNotContain(f.CachedBundles(), n => n.EndsWith(".part", StringComparison.Ordinal));
        Assert.Equal(2, f.CachedBundles().Length);

        f.Server.SetFault(stalled, null);
        f.Server.ResetCounters();
        f.StartPlayer();
        package = f.InitHost();
        ResourceDownloaderOperation retry = package.CreateResourceDownloader(10, 3, 60);
        Assert.Equal(stalled, Assert.Single(retry.FileNames));
        retry.BeginDownload();
        f.StepUntil(() => retry.IsDone, "retry");
        Assert.Equal(OperationStatus.Succeeded, retry.Status);
        Assert.Equal(1, f.Server.TotalRequests);
    }

    [Fact]
    public async Task A_stalled_server_times_out_on_the_injected_clock()
    {
        var clock = new ManualClock();
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(1, 20000).StartServerAsync();
        PackageManifest manifest = f.Build("v1");
        f.StartPlayer(clock);
        ResourcePackage package = f.InitHost();
        f.Update(package);
        f.Server!.SetFault(manifest.Bundles.First().FileName, new PathFault { StallAfter = 1000 });
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(1, 0, 5);
        downloader.BeginDownload();
        f.StepUntil(() => downloader.CurrentDownloadBytes >= 1000, "1000 bytes");
        Assert.False(downloader.IsDone);
        clock.Advance(TimeSpan.FromSeconds(6));
        f.StepUntil(() => downloader.IsDone, "the download");
        Assert.Equal(OperationStatus.Failed, downloader.Status);
    }

    [Fact]
    public async Task The_fallback_url_serves_when_the_main_one_fails()
    {
        await using ContentFixture f = await ContentFixture.Create().WithManyFiles(2, 300).StartServerAsync();
        f.Build("v1", builtin: Path.Combine(f.Dir, "other"));
        f.StartPlayer();
        ResourcePackage package = AssetBundles.CreatePackage(ContentFixture.Package);
        InitializationOperation init = package.InitializeAsync(new HostPlayModeParameters
        {
            DecryptionServices = new XorDecryptionServices(ContentFixture.BundleKey),
            RemoteServices = new ContentFixture.Remote(new Uri(f.Server!.BaseAddress, "nowhere").ToString(), f.PackageUrl),
        });
        f.StepUntil(() => init.IsDone, "initialisation");
        Assert.Equal("v1", f.Update(package));
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 1, 60);
        downloader.BeginDownload();
        f.StepUntil(() => downloader.IsDone, "the download");
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal(2, f.CachedBundles().Length);
        Assert.Equal(1, f.Server.RequestCount("/nowhere/DefaultPackage.version"));
    }

    [Fact]
    public async Task Plain_http_is_refused_for_anything_but_loopback()
    {
        await using ContentFixture f = ContentFixture.Create().WithManyFiles(1, 10);
        f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = AssetBundles.CreatePackage(ContentFixture.Package);
        InitializationOperation init = package.InitializeAsync(new HostPlayModeParameters
        {
            DecryptionServices = new XorDecryptionServices(ContentFixture.BundleKey),
            RemoteServices = new ContentFixture.Remote("http://example.invalid/p", "http://example.invalid/p"),
        });
        f.StepUntil(() => init.IsDone, "initialisation");
        RequestPackageVersionOperation version = package.RequestPackageVersionAsync();
        f.StepUntil(() => version.IsDone, "the version request");
        Assert.Equal(OperationStatus.Failed, version.Status);
        Assert.Contains("plain HTTP only from loopback", version.Error);
    }

    /// <summary>A clock that moves only when told; its timers fire as it passes their due time.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private readonly object _gate = new();
        private readonly List<Timer> _timers = [];
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow()
        {
            lock (_gate)
            {
                return _now;
            }
        }

        public void Advance(TimeSpan by)
        {
            Timer[] due;
            lock (_gate)
            {
                _now += by;
                due = _timers.Where(t => t.Due <= _now).ToArray();
            }

            foreach (Timer t in due)
            {
                t.Fire();
            }
        }

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = new Timer(this, callback, state);
            timer.Change(dueTime, period);
            return timer;
        }

        private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
        {
            public DateTimeOffset Due { get; private set; } = DateTimeOffset.MaxValue;

            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                lock (clock._gate)
                {
                    clock._timers.Remove(this);
                    if (dueTime != Timeout.InfiniteTimeSpan)
                    {
                        Due = clock._now + dueTime;
                        clock._timers.Add(this);
                    }
                }

                return true;
            }

            public void Fire()
            {
                lock (clock._gate)
                {
                    clock._timers.Remove(this);
                }

                callback(state);
            }

            public void Dispose()
            {
                lock (clock._gate)
                {
                    clock._timers.Remove(this);
                }
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }
}
