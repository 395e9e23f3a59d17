using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Pack;
using Meadow.Platform.Assets;

namespace Meadow.Tools.Tests.Assets;

/// <summary>
/// A small content folder packed by the tool into a patch root and a built-in copy, a throwaway key pair, the
/// in-process content server on a random loopback port, and a headless player with the manager on top.
/// </summary>
public sealed class ContentFixture : IAsyncDisposable
{
    public const string Package = "DefaultPackage";
    public const byte BundleKey = 0x5A;
    public const string HelloLocation = "Assets/_App/Config/hello.txt";
    public const string TemplateLocation = "Assets/_App/Prefabs/Box.prefab";

    private ContentFixture(string dir)
    {
        Dir = dir;
        (PrivatePem, PublicPem) = ManifestSignature.CreateKeyPair();
        AtomicFile.WriteAllText(KeyFile, PrivatePem);
        Directory.CreateDirectory(Content);
    }

    public string Dir { get; }

    public string PrivatePem { get; }

    public string PublicPem { get; }

    public string KeyFile => Path.Combine(Dir, "private.pem");

    public string Content => Path.Combine(Dir, "content");

    public string PatchRoot => Path.Combine(Dir, "patch");

    public string Builtin => Path.Combine(Dir, "builtin");

    public string Data => Path.Combine(Dir, "data");

    public string PlatformFolder => Path.Combine(PatchRoot, "test", "1.0.0", "Windows");

    public Meadow.ContentServer.ContentServer? Server { get; private set; }

    public HeadlessHost? Host { get; private set; }

    public string PackageUrl => new Uri(Server!.BaseAddress, "test/1.0.0/Windows").ToString();

    public static ContentFixture Create()
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new ContentFixture(dir);
    }

    /// <summary>Writes the standard fixture content: a text asset with a byte-order mark, a template, a module list, a raw file and an atlas.</summary>
    public ContentFixture WithStandardContent()
    {
        Write(HelloLocation, [0xEF, 0xBB, 0xBF, .. "héllo wörld"u8]);
        Write(TemplateLocation, """
            { "kind": "template", "version": 1,
              "object": { "name": "Box", "children": [ { "name": "Lid" } ] } }
            """u8.ToArray());
        Write("Assets/_App/HotUpdateDll/HotUpdateDLLList.txt", """["Meadow.Logic.dll"]"""u8.ToArray());
        Write("Assets/_App/HotUpdateDll/Meadow.Logic.dll.txt", [0x4D, 0x5A, 0x00, 0xFF, 0x10]);
        Write("about", "About Meadow"u8.ToArray());
        var texture = new Texture2D(4, 4);
        Write("Assets/_App/Atlas/icons.png", texture.EncodeToPNG());
        Write("Assets/_App/Atlas/icons.spriteatlas", """
            { "texture": "Assets/_App/Atlas/icons.png",
              "sprites": [ { "name": "close", "rect": [0, 0, 2, 2] }, { "name": "open", "rect": [2, 2, 2, 2] } ] }
            """u8.ToArray());
        return this;
    }

    /// <summary>Many bundles (one folder each) of <paramref name="size"/> bytes, for download tests.</summary>
    public ContentFixture WithManyFiles(int count, int size)
    {
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            new Random(i).NextBytes(bytes);
            Write($"Assets/_App/Many/F{i:000}/file.bytes", bytes);
        }

        return this;
    }

    public void Write(string location, byte[] bytes)
    {
        string path = Path.Combine(Content, location.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.WriteAllBytes(path, bytes);
    }

    /// <summary>Packs the content folder with the tool's command line, as CI would.</summary>
    public PackageManifest Build(string version, string? outputRoot = null, string? builtin = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PackTool.Run(
            [
                "build", "--content", Content, "--output", outputRoot ?? PatchRoot, "--builtin", builtin ?? Builtin,
                "--version", version, "--app-version", "1.0.0", "--key", KeyFile, "--bundle-key", "0x5a",
            ],
            output,
            error);
        Assert.True(code == 0, error.ToString());
        return PackageManifest.Parse(File.ReadAllBytes(Path.Combine(outputRoot is null ? PlatformFolder : Path.Combine(outputRoot, "test", "1.0.0", "Windows"), $"{Package}_{version}.json")));
    }

    public async Task<ContentFixture> StartServerAsync()
    {
        Server = await Meadow.ContentServer.ContentServer.StartAsync(PatchRoot, 0);
        return this;
    }

    /// <summary>A fresh player (and manager) over the same data and built-in folders, as after a restart.</summary>
    public AssetSystem StartPlayer(TimeProvider? clock = null)
    {
        Host?.Dispose();
        Host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Data, BuiltinContentPath = Builtin });
        AssetBundles.Initialize(new AssetBundleSettings { ManifestPublicKeyPem = PublicPem, Clock = clock });
        return AssetBundles.System;
    }

    public ResourcePackage InitHost(IBuildinQueryServices? query = null, IDecryptionServices? decryption = null)
    {
        ResourcePackage package = AssetBundles.TryGetPackage(Package) ?? AssetBundles.CreatePackage(Package);
        AssetBundles.SetDefaultPackage(package);
        InitializationOperation init = package.InitializeAsync(new HostPlayModeParameters
        {
            DecryptionServices = decryption ?? new XorDecryptionServices(BundleKey),
            BuildinQueryServices = query,
            RemoteServices = new Remote(PackageUrl, PackageUrl),
        });
        StepUntil(() => init.IsDone, "initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>Version request and manifest update; returns the version.</summary>
    public string Update(ResourcePackage package)
    {
        RequestPackageVersionOperation version = package.RequestPackageVersionAsync();
        StepUntil(() => version.IsDone, "the version request");
        Assert.True(version.Status == OperationStatus.Succeeded, version.Error);
        UpdatePackageManifestOperation manifest = package.UpdatePackageManifestAsync(version.PackageVersion);
        StepUntil(() => manifest.IsDone, "the manifest");
        Assert.True(manifest.Status == OperationStatus.Succeeded, manifest.Error);
        return version.PackageVersion;
    }

    /// <summary>Downloads whatever the package's manifest lacks, up to 10 files at once, no retries.</summary>
    public ResourceDownloaderOperation DownloadAll(ResourcePackage package)
    {
        ResourceDownloaderOperation downloader = package.CreateResourceDownloader(10, 0);
        downloader.BeginDownload();
        StepUntil(() => downloader.IsDone, "the download");
        return downloader;
    }

    /// <summary>The host's named wait, letting real network time pass between frames (bounded, generously).</summary>
    public void StepUntil(Func<bool> condition, string what) => Host!.StepUntil(condition, what, TimeSpan.FromSeconds(30));

    public string[] CachedBundles() =>
        Directory.Exists(Path.Combine(Data, "AssetBundles", Package, "bundles"))
            ? Directory.GetFiles(Path.Combine(Data, "AssetBundles", Package, "bundles")).Select(p => Path.GetFileName(p)).ToArray()
            : [];

    public async ValueTask DisposeAsync()
    {
        if (Host is not null)
        {
            AssetBundles.Shutdown();
            Host.Dispose();
        }

        if (Server is not null)
        {
            await Server.DisposeAsync();
        }

        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class Remote(string main, string fallback) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => main + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
    }

    /// <summary>A decryption service that only opens streams, so downloads are checked by reading the file back.</summary>
    public sealed class StreamOnlyDecryption : IDecryptionServices
    {
        private readonly XorDecryptionServices _inner = new(BundleKey);

        public Stream OpenBundleStream(DecryptFileInfo fileInfo) => _inner.OpenBundleStream(fileInfo);
    }

    /// <summary>A built-in query that knows every bundle of the built-in copy (by its file list).</summary>
    public sealed class BuiltinFolderQuery(string folder) : IBuildinQueryServices
    {
        public bool Query(string packageName, string fileName, string fileCRC) => File.Exists(Path.Combine(folder, packageName, fileName));
    }
}
