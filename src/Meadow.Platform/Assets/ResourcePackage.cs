using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// A content package: initialisation for a play mode, the newest version on the server, the manifest update,
/// the downloader, cache cleaning and loads by location. Every operation ends in a later frame on the main thread.
/// Main thread.
/// </summary>
public sealed class ResourcePackage
{
    private readonly Dictionary<string, AssetProvider> _providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Task<BundleArchive> Load, int Refs)> _bundles = new(StringComparer.Ordinal);
    private readonly List<AssetProvider> _scenes = [];
    private readonly ConcurrentDictionary<string, bool> _checked = new(StringComparer.Ordinal);
    private PackageManifest? _manifest;
    private PackageManifest? _builtinManifest;
    private SimulatedManifest? _simulated;
    private InitializationOperation? _initialization;
    private int _sceneCounter;

    internal ResourcePackage(AssetSystem system, string packageName)
    {
        System = system;
        PackageName = packageName;
    }

    public string PackageName { get; }

    public AssetSystem System { get; }

    /// <summary>The play mode of the last initialisation.</summary>
    public PlayMode PlayMode { get; private set; }

    /// <summary>How the last initialisation ended (none before the first).</summary>
    public OperationStatus InitializeStatus => _initialization?.Status ?? OperationStatus.None;

    /// <summary>The manifest loads use; null until one is known.</summary>
    public PackageManifest? Manifest => _manifest;

    internal IDecryptionServices? Decryption { get; private set; }

    internal IBuildinQueryServices? Query { get; private set; }

    internal IRemoteServices? Remote { get; private set; }

    internal PackageCache? Cache { get; private set; }

    /// <summary>The built-in copy's folder of this package.</summary>
    public string BuiltinFolder => ContentNames.ResolveUnder(System.BuiltinRoot, PackageName);

    /// <summary>
    /// Initialises the package for the parameters' play mode. Editor simulation reads the simulated manifest;
    /// offline verifies the built-in manifest; host opens the cache and takes the cached current version, else the
    /// built-in one (both verified), else none until a manifest update. Web is refused. A failed initialisation may
    /// be retried; a successful one may not be repeated.
    /// </summary>
    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var op = new InitializationOperation();
        if (_initialization is { Status: OperationStatus.Processing or OperationStatus.Succeeded })
        {
            return System.Done(op, $"Package {PackageName} is already initialised or initialising.");
        }

        _initialization = op;
        PlayMode = parameters.PlayMode;
        switch (parameters)
        {
            case EditorSimulateModeParameters sim:
            {
                SimulatedManifest? simulated = null;
                return System.Run(op, () =>
                {
                    simulated = SimulatedManifest.Load(sim.SimulateManifestFilePath, PackageName);
                    return Task.FromResult<string?>(null);
                }, () => _simulated = simulated);
            }

            case OfflinePlayModeParameters offline:
            {
                if (offline.DecryptionServices is null)
                {
                    return System.Done(op, "Offline mode needs the decryption service: bundles are stored transformed.");
                }

                if (System.PublicKey is null)
                {
                    return System.Done(op, "No manifest public key is set.");
                }

                PackageManifest? found = null;
                return System.Run(op, () =>
                {
                    found = LoadBuiltinManifest(out string? error);
                    return Task.FromResult(found is null ? error : null);
                }, () =>
                {
                    Decryption = offline.DecryptionServices;
                    _builtinManifest = found;
                    _manifest = found;
                });
            }

            case HostPlayModeParameters host:
            {
                if (host.DecryptionServices is null || host.RemoteServices is null)
                {
                    return System.Done(op, "Host mode needs the remote and decryption services.");
                }

                if (System.PublicKey is null)
                {
                    return System.Done(op, "No manifest public key is set.");
                }

                PackageCache? cache = null;
                PackageManifest? builtin = null;
                PackageManifest? current = null;
                return System.Run(op, () =>
                {
                    cache = new PackageCache(System.CacheRoot, PackageName);
                    builtin = File.Exists(Path.Combine(BuiltinFolder, PackageManifest.VersionFileName(PackageName))) ? LoadBuiltinManifest(out _) : null;
                    if (cache.ReadCurrentVersion() is { } version)
                    {
                        current = LoadVerified(File.ReadAllBytes, cache.ManifestPath(version), cache.SignaturePath(version), version, out _);
                    }

                    current ??= builtin;
                    return Task.FromResult<string?>(null);
                }, () =>
                {
                    Decryption = host.DecryptionServices;
                    Query = host.BuildinQueryServices;
                    Remote = host.RemoteServices;
                    Cache = cache;
                    _builtinManifest = builtin;
                    _manifest = current;
                });
            }

            default:
                return System.Done(op, $"The {parameters.PlayMode} play mode is not supported on this platform.");
        }
    }

    /// <summary>The version loads use now (empty before one is known).</summary>
    public string GetPackageVersion() => _simulated is not null ? SimulatedManifest.Version : _manifest?.Version ?? string.Empty;

    /// <summary>
    /// Asks for the newest version: in host mode the server's version file (with a time-tick query parameter
    /// when <paramref name="appendTimeTicks"/> is set, so caches are bypassed), main URL then fallback, each within
    /// <paramref name="timeout"/> seconds; offline the built-in version; in simulation the simulated one.
    /// </summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        var op = new RequestPackageVersionOperation();
        if (InitializeStatus != OperationStatus.Succeeded)
        {
            return System.Done(op, $"Package {PackageName} is not initialised.");
        }

        if (PlayMode != PlayMode.Host)
        {
            string version = GetPackageVersion();
            return System.Done(op, version.Length == 0 ? "No version is known." : null, () => op.PackageVersion = version);
        }

        string file = PackageManifest.VersionFileName(PackageName);
        string ticks = appendTimeTicks ? System.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture) : string.Empty;
        TimeSpan limit = TimeSpan.FromSeconds(Math.Max(1, timeout));
        string? found = null;
        return System.Run(op, async () =>
        {
            byte[] body = await FetchAsync(file, 256, limit, ticks).ConfigureAwait(false);
            string text = Encoding.UTF8.GetString(body).Trim();
            if (!ContentNames.IsValidVersion(text))
            {
                return $"The server's version file holds no valid version ('{ContentNames.Printable(text)}').";
            }

            found = text;
            return null;
        }, () => op.PackageVersion = found!);
    }

    /// <summary>
    /// Makes <paramref name="packageVersion"/> the manifest loads use: from the cache or the built-in copy when they
    /// hold it, else fetched from the server; the manifest is verified against the public key and must name this
    /// package and exactly that version. With <paramref name="autoSaveVersion"/> the version becomes the cache's
    /// current version on success. Each request is limited to <paramref name="timeout"/> seconds.
    /// </summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60)
    {
        var op = new UpdatePackageManifestOperation();
        if (InitializeStatus != OperationStatus.Succeeded)
        {
            return System.Done(op, $"Package {PackageName} is not initialised.");
        }

        if (!ContentNames.IsValidVersion(packageVersion))
        {
            return System.Done(op, $"Refused package version '{ContentNames.Printable(packageVersion)}'.");
        }

        if (PlayMode != PlayMode.Host)
        {
            return System.Done(op, GetPackageVersion() == packageVersion ? null : $"Version {packageVersion} is not the built-in version {GetPackageVersion()}.");
        }

        PackageCache cache = Cache!;
        PackageManifest? active = _manifest;
        PackageManifest? builtin = _builtinManifest;
        TimeSpan limit = TimeSpan.FromSeconds(Math.Max(1, timeout));
        PackageManifest? found = null;
        return System.Run(op, async () =>
        {
            if (active?.Version == packageVersion)
            {
                found = active;
            }
            else if (File.Exists(cache.ManifestPath(packageVersion)))
            {
                found = LoadVerified(File.ReadAllBytes, cache.ManifestPath(packageVersion), cache.SignaturePath(packageVersion), packageVersion, out _);
            }

            if (found is null && builtin?.Version == packageVersion)
            {
                found = builtin;
            }

            if (found is null)
            {
                string manifestFile = PackageManifest.ManifestFileName(PackageName, packageVersion);
                byte[] manifest = await FetchAsync(manifestFile, PackageManifest.MaxFileBytes, limit, null).ConfigureAwait(false);
                byte[] signature = await FetchAsync(PackageManifest.SignatureFileName(PackageName, packageVersion), 1024, limit, null).ConfigureAwait(false);
                found = Verify(manifest, signature, packageVersion, manifestFile, out string? error);
                if (found is null)
                {
                    return error;
                }

                cache.SaveManifest(packageVersion, manifest, signature);
            }

            if (autoSaveVersion)
            {
                cache.SaveCurrentVersion(packageVersion);
            }

            return null;
        }, () => _manifest = found);
    }

    /// <summary>
    /// A downloader for every bundle of the current manifest that neither the cache nor the built-in copy holds,
    /// with at most <paramref name="downloadingMaxNumber"/> files at once, <paramref name="failedTryAgain"/> more
    /// tries per failing file and a stall time-out of <paramref name="timeout"/> seconds per request.
    /// </summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60)
    {
        System.AssertUsable();
        var missing = new List<ManifestBundle>();
        if (PlayMode == PlayMode.Host && _manifest is not null && Cache is not null)
        {
            Dictionary<string, long> cached = Cache.BundleLengths();
            foreach (ManifestBundle bundle in _manifest.Bundles.OrderBy(b => b.FileName, StringComparer.Ordinal))
            {
                bool inCache = cached.TryGetValue(bundle.FileName, out long length) && length == bundle.Size;
                if (!inCache && !IsBuiltin(bundle))
                {
                    missing.Add(bundle);
                }
            }
        }

        return new ResourceDownloaderOperation(this, missing, downloadingMaxNumber, failedTryAgain, timeout);
    }

    /// <summary>Deletes cached bundles and manifests the current manifest does not use. Does nothing outside host mode (offline never touches downloaded content).</summary>
    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        var op = new ClearUnusedCacheFilesOperation();
        if (PlayMode != PlayMode.Host || Cache is null || _manifest is null)
        {
            return System.Done(op, null);
        }

        PackageCache cache = Cache;
        PackageManifest manifest = _manifest;
        int removed = 0;
        return System.Run(op, () =>
        {
            removed = cache.ClearUnused(manifest);
            return Task.FromResult<string?>(null);
        }, () => op.RemovedCount = removed);
    }

    /// <summary>True when the current manifest has an asset at <paramref name="location"/>.</summary>
    public bool CheckLocationValid(string location) =>
        !string.IsNullOrEmpty(location) && (_simulated?.TryGet(location, out _) ?? (_manifest?.TryGetAsset(location, out _) ?? false));

    /// <summary>Starts loading the asset at <paramref name="location"/> as a <typeparamref name="T"/> (priority is accepted and not used).</summary>
    public AssetHandle LoadAssetAsync<T>(string location, uint priority = 0)
        where T : class => LoadAssetAsync(location, typeof(T), priority);

    public AssetHandle LoadAssetAsync(string location, Type type, uint priority = 0)
    {
        ArgumentNullException.ThrowIfNull(type);
        var handle = new AssetHandle(GetProvider(location, type));
        handle.Provider.AddHandle(handle);
        return handle;
    }

    /// <summary>Starts loading the raw file at <paramref name="location"/>.</summary>
    public RawFileHandle LoadRawFileAsync(string location, uint priority = 0)
    {
        var handle = new RawFileHandle(GetProvider(location, typeof(byte[])));
        handle.Provider.AddHandle(handle);
        return handle;
    }

    /// <summary>Starts loading the scene at <paramref name="location"/>, single or additive. Scenes load over frames, so a blocking wait does not finish them.</summary>
    public SceneHandle LoadSceneAsync(string location, LoadSceneMode sceneMode = LoadSceneMode.Single, bool suspendLoad = false, uint priority = 100)
    {
        System.AssertUsable();
        (ManifestAsset? info, string? error) = Find(location);
        if (info is { Kind: not AssetKind.Scene } other)
        {
            (info, error) = (null, $"{location} is a {AssetKinds.ToName(other.Kind)} asset, not a scene.");
        }

        var provider = new SceneProvider(this, $"scene#{++_sceneCounter}", location ?? string.Empty, info, error, sceneMode);
        var handle = new SceneHandle(provider, sceneMode);
        provider.Bind(handle);
        _scenes.Add(provider);
        provider.Start();
        provider.AddHandle(handle);
        return handle;
    }

    internal string FileUrl(string fileName, bool fallback)
    {
        string escaped = Uri.EscapeDataString(ContentNames.RequireFileName(fileName, "file"));
        return fallback ? Remote!.GetRemoteFallbackURL(escaped) : Remote!.GetRemoteMainURL(escaped);
    }

    /// <summary>Starts reading an asset's bytes on a worker (its bundle is loaded once and shared). Main thread.</summary>
    internal Task<byte[]> StartRead(ManifestAsset info)
    {
        if (_simulated is not null)
        {
            string path = _simulated.PathOf(info.Location);
            return Task.Run(() => File.ReadAllBytes(path));
        }

        if (!_bundles.TryGetValue(info.Bundle, out (Task<BundleArchive> Load, int Refs) entry) || entry.Load.IsFaulted)
        {
            ManifestBundle bundle = _manifest!.TryGetBundle(info.Bundle, out ManifestBundle b) ? b : throw new InvalidDataException($"No bundle {info.Bundle}.");
            string path = BundlePath(bundle);
            IDecryptionServices decryption = Decryption!;
            entry = (Task.Run(() =>
            {
                var file = new DecryptFileInfo(bundle.FileName, path, bundle.Crc);
                CheckOnce(decryption, file, bundle);
                BundleArchive archive = decryption.LoadAssetBundle(file, out Stream stream);
                stream.Dispose();
                return archive;
            }), 0);
        }

        _bundles[info.Bundle] = (entry.Load, entry.Refs + 1);
        string location = info.Location;
        return entry.Load.ContinueWith(t => t.Result.GetBytes(location).ToArray(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Notes a file whose SHA-256 was just checked against <paramref name="bundle"/>. Any thread.</summary>
    internal void MarkChecked(string path, ManifestBundle bundle) => _checked[CheckKey(path, bundle)] = true;

    private static string CheckKey(string path, ManifestBundle bundle) => path + "|" + bundle.Sha256;

    /// <summary>
    /// A bundle file is checked against the manifest's SHA-256 once per run before its first use: size and CRC alone
    /// let a same-size, same-CRC replacement through. A cached file that fails is removed, so it is downloaded again.
    /// </summary>
    private void CheckOnce(IDecryptionServices decryption, DecryptFileInfo file, ManifestBundle bundle)
    {
        string key = CheckKey(file.FileLoadPath, bundle);
        if (_checked.ContainsKey(key))
        {
            return;
        }

        try
        {
            BundleDigest.Require(decryption, file, bundle);
        }
        catch (InvalidDataException)
        {
            if (Cache is { } cache && file.FileLoadPath == cache.BundlePath(bundle.FileName))
            {
                AtomicFile.TryDelete(file.FileLoadPath);
            }

            throw;
        }

        _checked[key] = true;
    }

    internal void ReleaseBundle(string bundle)
    {
        if (_bundles.TryGetValue(bundle, out (Task<BundleArchive> Load, int Refs) entry))
        {
            if (entry.Refs <= 1)
            {
                _bundles.Remove(bundle);
            }
            else
            {
                _bundles[bundle] = (entry.Load, entry.Refs - 1);
            }
        }
    }

    internal void RemoveProvider(AssetProvider provider)
    {
        if (_providers.TryGetValue(provider.Key, out AssetProvider? current) && ReferenceEquals(current, provider))
        {
            _providers.Remove(provider.Key);
        }

        _scenes.Remove(provider);
    }

    /// <summary>Loads an asset another one refers to, at once (blocking), and holds it. Main thread, inside a decode.</summary>
    internal AssetProvider? LoadDependency(string address, Type type)
    {
        if (!CheckLocationValid(address))
        {
            return null;
        }

        AssetProvider provider = GetProvider(address, type);
        provider.Hold();
        provider.CompleteNow();
        return provider;
    }

    internal string? AddressOf(object asset)
    {
        foreach (AssetProvider provider in _providers.Values)
        {
            if (ReferenceEquals(provider.Asset, asset))
            {
                return provider.Location;
            }
        }

        return null;
    }

    /// <summary>Fails pending handles and drops every asset. Main thread, at shutdown.</summary>
    internal void ReleaseAll()
    {
        foreach (AssetProvider provider in _providers.Values.Concat(_scenes).ToArray())
        {
            provider.Unload();
        }

        _providers.Clear();
        _scenes.Clear();
        _bundles.Clear();
    }

    private AssetProvider GetProvider(string location, Type type)
    {
        System.AssertUsable();
        string key = (location ?? string.Empty) + "|" + type.FullName;
        // A failed load is not shared with later requests: the bundle may have arrived since.
        if (_providers.TryGetValue(key, out AssetProvider? existing) && !existing.IsUnloaded && existing.Status != OperationStatus.Failed)
        {
            return existing;
        }

        (ManifestAsset? info, string? error) = Find(location);
        if (info is { Kind: AssetKind.Scene } && type != typeof(Engine.SceneDefinition) && type != typeof(object))
        {
            (info, error) = (null, $"{location} is a scene; load it with LoadSceneAsync.");
        }

        var provider = new AssetProvider(this, key, location ?? string.Empty, type, info, error);
        _providers[key] = provider;
        provider.Start();
        return provider;
    }

    private (ManifestAsset? Info, string? Error) Find(string? location)
    {
        if (InitializeStatus != OperationStatus.Succeeded)
        {
            return (null, $"Package {PackageName} is not initialised.");
        }

        if (string.IsNullOrEmpty(location) || !ContentNames.IsValidLocation(location))
        {
            return (null, $"Bad asset location '{ContentNames.Printable(location)}'.");
        }

        if (_simulated is not null)
        {
            return _simulated.TryGet(location, out ManifestAsset simulated) ? (simulated, null) : (null, $"No asset at {location}.");
        }

        if (_manifest is null)
        {
            return (null, $"Package {PackageName} has no manifest yet.");
        }

        return _manifest.TryGetAsset(location, out ManifestAsset info) ? (info, null) : (null, $"No asset at {location}.");
    }

    private string BundlePath(ManifestBundle bundle)
    {
        if (PlayMode == PlayMode.Host && Cache!.HasBundle(bundle))
        {
            return Cache.BundlePath(bundle.FileName);
        }

        if (PlayMode == PlayMode.Offline || IsBuiltin(bundle))
        {
            string path = ContentNames.ResolveUnder(BuiltinFolder, bundle.FileName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException($"Bundle {bundle.FileName} is neither downloaded nor built in.");
    }

    private bool IsBuiltin(ManifestBundle bundle) =>
        Query is not null && Query.Query(PackageName, bundle.FileName, bundle.CrcText) && File.Exists(ContentNames.ResolveUnder(BuiltinFolder, bundle.FileName));

    private PackageManifest? LoadBuiltinManifest(out string? error)
    {
        string folder = BuiltinFolder;
        string versionFile = Path.Combine(folder, PackageManifest.VersionFileName(PackageName));
        if (!File.Exists(versionFile))
        {
            error = $"The built-in copy of {PackageName} is missing ({versionFile}).";
            return null;
        }

        string version = File.ReadAllText(versionFile).Trim();
        if (!ContentNames.IsValidVersion(version))
        {
            error = $"The built-in version file of {PackageName} holds no valid version.";
            return null;
        }

        return LoadVerified(
            File.ReadAllBytes,
            ContentNames.ResolveUnder(folder, PackageManifest.ManifestFileName(PackageName, version)),
            ContentNames.ResolveUnder(folder, PackageManifest.SignatureFileName(PackageName, version)),
            version,
            out error);
    }

    private PackageManifest? LoadVerified(Func<string, byte[]> read, string manifestPath, string signaturePath, string version, out string? error)
    {
        if (!File.Exists(manifestPath) || !File.Exists(signaturePath))
        {
            error = $"Manifest {Path.GetFileName(manifestPath)} or its signature is missing.";
            Log.Warning(error);
            return null;
        }

        if (new FileInfo(manifestPath).Length > PackageManifest.MaxFileBytes || new FileInfo(signaturePath).Length > 1024)
        {
            error = $"Manifest {Path.GetFileName(manifestPath)} is too large.";
            Log.Warning(error);
            return null;
        }

        return Verify(read(manifestPath), read(signaturePath), version, Path.GetFileName(manifestPath), out error);
    }

    /// <summary>Checks the signature, then parses, then checks package and version. Any thread.</summary>
    private PackageManifest? Verify(byte[] manifest, byte[] signature, string version, string what, out string? error)
    {
        PackageManifest? parsed = null;
        bool signed;

        // One key object serves every package; verifications from several workers take turns on it.
        lock (System.PublicKey!)
        {
            signed = ManifestSignature.Verify(manifest, signature, System.PublicKey);
        }

        if (!signed)
        {
            error = $"Refused manifest {what}: its signature does not verify.";
        }
        else
        {
            try
            {
                parsed = PackageManifest.Parse(manifest);
                error = parsed.PackageName != PackageName || parsed.Version != version
                    ? $"Refused manifest {what}: it is {parsed.PackageName} {parsed.Version}, not {PackageName} {version}."
                    : null;
            }
            catch (InvalidDataException e)
            {
                error = $"Refused manifest {what}: {e.Message}";
            }
        }

        if (error is not null)
        {
            Log.Warning(error);
            return null;
        }

        return parsed;
    }

    /// <summary>GETs a package file from the main URL, then the fallback when that fails. Worker thread.</summary>
    private async Task<byte[]> FetchAsync(string fileName, int maxBytes, TimeSpan timeout, string? ticks)
    {
        Exception? first = null;
        foreach (bool fallback in new[] { false, true })
        {
            string url = FileUrl(fileName, fallback);
            if (!string.IsNullOrEmpty(ticks))
            {
                url += (url.Contains('?') ? "&t=" : "?t=") + ticks;
            }

            try
            {
                return await System.Http.GetBytesAsync(url, maxBytes, timeout, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TimeoutException or InvalidDataException or InvalidOperationException or IOException)
            {
                first ??= e;
                if (FileUrl(fileName, true) == FileUrl(fileName, false))
                {
                    break;
                }
            }
        }

        throw new IOException(first!.Message, first);
    }
}
