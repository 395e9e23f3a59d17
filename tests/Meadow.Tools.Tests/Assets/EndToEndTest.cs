/*
 * Runs packed content through the package runtime in three ways: host mode from an empty cache,
 * host mode over the built-in folder, and offline mode. Operations advance only while the player
 * is stepped, so the tests start one, pump it with StepUntil and then read its result. The first
 * test is one long sequence, in which the cache filled by the first player start is what the
 * restart and the offline part rely on. AssertLoads is the common check that the bundles at hand
 * decrypt and parse into usable assets.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Platform.Assets;

namespace Meadow.Tools.Tests.Assets;

/// <summary>The whole road: pack, serve, download, verify, cache, load; then offline from the built-in copy.</summary>
public sealed class EndToEndTest
{
    [Fact]
    public async Task Host_mode_downloads_verifies_caches_and_loads_then_offline_loads_the_builtin_copy()
    {
        await using ContentFixture f = await ContentFixture.Create().WithStandardContent().StartServerAsync();
        // The built-in copy goes to a side folder, so this first run has to fetch the content from
        // the server.
        f.Build("v1", builtin: Path.Combine(f.Dir, "unused-builtin"));
        f.StartPlayer();
        ResourcePackage package = f.InitHost();
        // Before the first update the version is an empty string, not null.
        Assert.Equal(string.Empty, package.GetPackageVersion());
        Assert.Equal("v1", f.Update(package));
        Assert.Equal("v1", package.GetPackageVersion());

        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 3, 60);
        // With an empty cache the downloader must list as many bundles as the manifest holds.
        Assert.Equal(package.Manifest!.Bundles.Count, downloader.TotalDownloadCount);
        var progress = new List<(int, int, long, long)>();
        downloader.OnDownloadProgressCallback = (tc, cc, tb, cb) => progress.Add((tc, cc, tb, cb));
        downloader.BeginDownload();
        // The repeated call must not start the work twice; the final progress tuple and the cache
        // count below would show doubled downloads.
        downloader.BeginDownload();
        f.StepUntil(() => downloader.IsDone, "the download");
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        // The last report must have current equal to total for both counts and bytes: four bundles
        // would end as (4, 4, bytes, bytes).
        Assert.Equal((downloader.TotalDownloadCount, downloader.TotalDownloadCount, downloader.TotalDownloadBytes, downloader.TotalDownloadBytes), progress[^1]);
        Assert.Equal(downloader.TotalDownloadCount, f.CachedBundles().Length);

        AssertLoads(f, package);

        // A restart finds the saved version and the verified cache: nothing to download.
        f.StartPlayer();
        package = f.InitHost();
        // Update is not called after this restart, so the version has to come from what the first
        // run saved.
        Assert.Equal("v1", package.GetPackageVersion());
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        AssertLoads(f, package);

        // Offline: only the built-in copy, through the same decryption service.
        f.Build("v1");
        // The build above wrote to the default built-in folder, and the player is restarted after
        // it so that it starts with that copy in place.
        f.StartPlayer();
        ResourcePackage offline = AssetBundles.CreatePackage(ContentFixture.Package);
        // InitHost would choose host mode, so the package is set up by hand here, with the same
        // bundle key.
        InitializationOperation init = offline.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new XorDecryptionServices(ContentFixture.BundleKey) });
        f.StepUntil(() => init.IsDone, "initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        RequestPackageVersionOperation version = offline.RequestPackageVersionAsync();
        f.StepUntil(() => version.IsDone, "the version request");
        Assert.Equal("v1", version.PackageVersion);
        Assert.Equal(0, offline.CreateResourceDownloader(10, 3).TotalDownloadCount);
        // Host mode cached these bundles earlier; clearing through an offline package must leave
        // their number unchanged.
        int cached = f.CachedBundles().Length;
        ClearUnusedCacheFilesOperation clear = offline.ClearUnusedCacheFilesAsync();
        f.StepUntil(() => clear.IsDone, "the cache clear");
        Assert.Equal(cached, f.CachedBundles().Length);
        AssertLoads(f, offline);
    }

    [Fact]
    public async Task Host_mode_uses_builtin_bundles_without_downloading_them()
    {
        await using ContentFixture f = await ContentFixture.Create().WithStandardContent().StartServerAsync();
        f.Build("v1");
        f.StartPlayer();
        // The query lets the package find out which bundles the built-in folder already holds.
        ResourcePackage package = f.InitHost(new ContentFixture.BuiltinFolderQuery(f.Builtin));
        // The version is known before Update, since the built-in copy supplies it.
        Assert.Equal("v1", package.GetPackageVersion());
        f.Update(package);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        AssertLoads(f, package);
        // Checked after the loads: built-in bundles must be read where they lie, not copied into
        // the cache.
        Assert.Empty(f.CachedBundles());
    }

    [Fact]
    public async Task Offline_without_decryption_service_fails_clearly()
    {
        await using ContentFixture f = ContentFixture.Create().WithStandardContent();
        f.Build("v1");
        f.StartPlayer();
        ResourcePackage package = AssetBundles.CreatePackage(ContentFixture.Package);
        InitializationOperation init = package.InitializeAsync(new OfflinePlayModeParameters());
        // A missing service is reported through the operation, not thrown, and only once the
        // player has been stepped.
        Assert.False(init.IsDone);
        f.StepUntil(() => init.IsDone, "initialisation");
        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("decryption", init.Error);
    }

    /// <summary>
    /// Loads one asset of each kind used here and checks its content, not just its status. It needs
    /// a package that already has a version and its bundles in reach.
    /// </summary>
    private static void AssertLoads(ContentFixture f, ResourcePackage package)
    {
        Assert.True(package.CheckLocationValid(ContentFixture.HelloLocation));
        Assert.False(package.CheckLocationValid("Assets/_App/Config/missing.txt"));

        // The four loads are started before any stepping, so they are in flight together.
        AssetHandle text = package.LoadAssetAsync<TextAsset>(ContentFixture.HelloLocation);
        AssetHandle template = package.LoadAssetAsync<SceneObject>(ContentFixture.TemplateLocation);
        AssetHandle atlas = package.LoadAssetAsync<SpriteAtlas>("Assets/_App/Atlas/icons.spriteatlas");
        RawFileHandle raw = package.LoadRawFileAsync("about");
        f.StepUntil(() => text.IsDone && template.IsDone && atlas.IsDone && raw.IsDone, "the four loads");

        TextAsset asset = text.GetAssetObject<TextAsset>()!;
        // Bytes keeps the file as packed, 3 byte-order-mark bytes plus 13 of UTF-8 (é and ö take
        // two each), while Text drops the mark.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. "héllo wörld"u8], asset.Bytes);
        Assert.Equal("héllo wörld", asset.Text);

        SceneObject box = template.GetAssetObject<SceneObject>()!;
        Assert.True(template.Status == OperationStatus.Succeeded, template.LastError);
        Assert.Equal("Box", box.Name);
        // The child is read from the copy, which shows that instantiating clones the hierarchy
        // below the root object too.
        SceneObject copy = Instantiator.Instantiate(box);
        Assert.Equal("Lid", copy.Transform.GetChild(0).SceneObject.Name);

        Assert.True(atlas.Status == OperationStatus.Succeeded, atlas.LastError);
        Assert.NotNull(atlas.GetAssetObject<SpriteAtlas>()!.GetSprite("close"));
        Assert.Equal("About Meadow", raw.GetRawFileText());

        // The handles belong to this method, so it gives them back before the caller goes on with
        // the package.
        text.Release();
        template.Release();
        atlas.Release();
        raw.Release();
    }
}
