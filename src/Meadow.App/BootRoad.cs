using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Platform.Assets;
using Meadow.Platform.Http;

namespace Meadow.App;

/// <summary>
/// Wires the settings into the boot road before the first scene loads: the bundle key, the manifest public key, the
/// trust root, the content server root (a local server on loopback by default) and the built-in copy.
/// </summary>
public sealed class BootRoad : IAsyncDisposable
{
    private readonly LocalContent? _local;

    private BootRoad(LocalContent? local, string httpHost)
    {
        _local = local;
        HttpHost = httpHost;
        BuiltinRoot = local?.BuiltinRoot;
    }

    /// <summary>The content server root; for the local server, known once <see cref="Ready"/> has finished.</summary>
    public string HttpHost { get; private set; }

    /// <summary>The built-in copy to run with (complete once <see cref="Ready"/> has finished); null keeps the one beside the App.</summary>
    public string? BuiltinRoot { get; }

    /// <summary>
    /// Finishes when the local content is built and served and the road's settings are in place (at once for a
    /// remote server); await it before the first scene. Faults with the build's or the server's failure.
    /// </summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Checks the settings and applies the bundle key and trust root, then builds and serves the local content in the
    /// background (<see cref="Ready"/>), so the window can open meanwhile.
    /// </summary>
    /// <exception cref="InvalidDataException">A setting is wrong; the message names it and the fix.</exception>
    public static BootRoad Begin(AppSettings settings, string dataFolder, Logger log)
    {
        byte key = settings.ParseBundleKey();
        settings.CheckHttpHost(NotUpdateData.HostPath);
        BundleKey.Value = key;
        if (settings.TrustRootFile.Length > 0)
        {
            RequireFile(settings.TrustRootFile, "TrustRootFile (MEADOW_TRUST_ROOT_FILE)", "the PEM certificate of the HTTPS root to trust");
            HttpClientPolicy.SetTrustRoot(settings.TrustRootFile);
        }

        string httpHost = settings.HttpHost;
        string? publicKey = null;
        if (settings.ManifestPublicKeyFile.Length > 0)
        {
            RequireFile(settings.ManifestPublicKeyFile, "ManifestPublicKeyFile (MEADOW_MANIFEST_PUBLIC_KEY_FILE)", "the PEM public key the package's manifests are signed with (Meadow.Pack keygen --public)");
            publicKey = File.ReadAllText(settings.ManifestPublicKeyFile);
        }

        if (httpHost.Length > 0)
        {
            var remote = new BootRoad(null, httpHost);
            remote.Apply(settings, publicKey ?? throw new InvalidDataException(
                $"HttpHost is the remote server {httpHost}, so ManifestPublicKeyFile (MEADOW_MANIFEST_PUBLIC_KEY_FILE) must name the PEM public key its manifests are signed with (Meadow.Pack keygen --public)."));
            return remote;
        }

        string source = settings.ContentSource.Length > 0 ? settings.ContentSource
            : LocalContent.FindContentSource() ?? throw new InvalidDataException("ContentSource (MEADOW_CONTENT_SOURCE) is empty and no content/assets folder lies above the App or the working folder: set it to the content folder to serve.");
        if (!Directory.Exists(source))
        {
            throw new InvalidDataException($"ContentSource (MEADOW_CONTENT_SOURCE) '{source}' is not a folder: set it to the content folder to serve (content/assets).");
        }

        LocalContent local = LocalContent.Open(Path.Combine(AppContext.BaseDirectory, "content-modules"), dataFolder, key, log);
        var road = new BootRoad(local, string.Empty);
        road.Ready = road.ServeLocalAsync(settings, source, publicKey ?? local.PublicKeyPem, log);
        return road;
    }

    // The server starts while the packages build: it reads the served root per request, so it may listen first.
    private async Task ServeLocalAsync(AppSettings settings, string source, string publicKey, Logger log)
    {
        Task<string> serving = Task.Run(() => _local!.StartServerAsync(settings.ContentHostName));
        try
        {
            await Task.Run(() =>
            {
                _local!.Build(source);
                _local.AddShippedFiles(Path.Combine(AppContext.BaseDirectory, "BuiltinContent"));
            }).ConfigureAwait(false);
        }
        finally
        {
            // Never leave the server starting unseen, even when the build failed.
            HttpHost = await serving.ConfigureAwait(false);
        }

        log.Info("Local content server at " + HttpHost);
        Apply(settings, publicKey);
    }

    private void Apply(AppSettings settings, string publicKey)
    {
        NotUpdateData.HttpHost = HttpHost;
        AssetBundles.DefaultSettings = AssetBundles.DefaultSettings with
        {
            ManifestPublicKeyPem = publicKey,
            TrustRootFile = settings.TrustRootFile.Length > 0 ? settings.TrustRootFile : null,
        };
    }

    private static void RequireFile(string path, string setting, string what)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{setting} '{path}' does not exist: set it to {what}, or leave it empty.");
        }
    }

    /// <summary>Waits for <see cref="Ready"/> (whatever its outcome), then stops the local server.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await Ready.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Its failure was reported where it was awaited; here only the server matters.
        }

        if (_local is not null)
        {
            await _local.DisposeAsync().ConfigureAwait(false);
        }
    }
}
