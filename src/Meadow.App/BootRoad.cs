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

    private BootRoad(LocalContent? local, string httpHost, string? builtinRoot)
    {
        _local = local;
        HttpHost = httpHost;
        BuiltinRoot = builtinRoot;
    }

    public string HttpHost { get; }

    /// <summary>The built-in copy to run with; null keeps the one beside the App.</summary>
    public string? BuiltinRoot { get; }

    /// <exception cref="InvalidDataException">A setting is wrong; the message names it and the fix.</exception>
    public static async Task<BootRoad> StartAsync(AppSettings settings, string dataFolder, Logger log)
    {
        byte key = settings.ParseBundleKey();
        settings.CheckHttpHost(NotUpdateData.HostPath);
        BundleKey.Value = key;
        if (settings.TrustRootFile.Length > 0)
        {
            RequireFile(settings.TrustRootFile, "TrustRootFile (MEADOW_TRUST_ROOT_FILE)", "the PEM certificate of the HTTPS root to trust");
            HttpClientPolicy.SetTrustRoot(settings.TrustRootFile);
        }

        LocalContent? local = null;
        string httpHost = settings.HttpHost;
        string? publicKey = null;
        if (settings.ManifestPublicKeyFile.Length > 0)
        {
            RequireFile(settings.ManifestPublicKeyFile, "ManifestPublicKeyFile (MEADOW_MANIFEST_PUBLIC_KEY_FILE)", "the PEM public key the package's manifests are signed with (Meadow.Pack keygen --public)");
            publicKey = File.ReadAllText(settings.ManifestPublicKeyFile);
        }

        if (httpHost.Length == 0)
        {
            string source = settings.ContentSource.Length > 0 ? settings.ContentSource
                : LocalContent.FindContentSource() ?? throw new InvalidDataException("ContentSource (MEADOW_CONTENT_SOURCE) is empty and no content/assets folder lies above the App or the working folder: set it to the content folder to serve.");
            if (!Directory.Exists(source))
            {
                throw new InvalidDataException($"ContentSource (MEADOW_CONTENT_SOURCE) '{source}' is not a folder: set it to the content folder to serve (content/assets).");
            }

            local = LocalContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "content-modules"), dataFolder, key, log);
            local.AddShippedFiles(Path.Combine(AppContext.BaseDirectory, "BuiltinContent"));
            httpHost = await local.StartServerAsync(settings.ContentHostName).ConfigureAwait(false);
            publicKey ??= local.PublicKeyPem;
            log.Info("Local content server at " + httpHost);
        }

        NotUpdateData.HttpHost = httpHost;
        AssetBundles.DefaultSettings = AssetBundles.DefaultSettings with
        {
            ManifestPublicKeyPem = publicKey ?? throw new InvalidDataException(
                $"HttpHost is the remote server {httpHost}, so ManifestPublicKeyFile (MEADOW_MANIFEST_PUBLIC_KEY_FILE) must name the PEM public key its manifests are signed with (Meadow.Pack keygen --public)."),
            TrustRootFile = settings.TrustRootFile.Length > 0 ? settings.TrustRootFile : null,
        };
        return new BootRoad(local, httpHost, local?.BuiltinRoot);
    }

    private static void RequireFile(string path, string setting, string what)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{setting} '{path}' does not exist: set it to {what}, or leave it empty.");
        }
    }

    public ValueTask DisposeAsync() => _local?.DisposeAsync() ?? ValueTask.CompletedTask;
}
