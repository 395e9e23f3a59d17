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

    public static async Task<BootRoad> StartAsync(AppSettings settings, string dataFolder, Logger log)
    {
        if (settings.BundleKey.Length == 0)
        {
            throw new InvalidOperationException("The bundle key setting (BundleKey or MEADOW_BUNDLE_KEY) is empty.");
        }

        byte key = BundleKey.Parse(settings.BundleKey);
        BundleKey.Value = key;
        if (settings.TrustRootFile.Length > 0)
        {
            HttpClientPolicy.SetTrustRoot(settings.TrustRootFile);
        }

        LocalContent? local = null;
        string httpHost = settings.HttpHost;
        string? publicKey = settings.ManifestPublicKeyFile.Length > 0 ? File.ReadAllText(settings.ManifestPublicKeyFile) : null;
        if (httpHost.Length == 0 && settings.ServeLocalContent)
        {
            string source = settings.ContentSource.Length > 0 ? settings.ContentSource
                : LocalContent.FindContentSource() ?? throw new DirectoryNotFoundException("No content/assets folder above the App; set ContentSource.");
            local = LocalContent.Prepare(source, Path.Combine(AppContext.BaseDirectory, "content-modules"), dataFolder, key, log);
            local.AddShippedFiles(Path.Combine(AppContext.BaseDirectory, "BuiltinContent"));
            httpHost = await local.StartServerAsync(settings.ContentHostName).ConfigureAwait(false);
            publicKey ??= local.PublicKeyPem;
            log.Info("Local content server at " + httpHost);
        }

        if (!httpHost.EndsWith(NotUpdateData.HostPath, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"HttpHost must end with {NotUpdateData.HostPath}.");
        }

        NotUpdateData.HttpHost = httpHost;
        AssetBundles.DefaultSettings = AssetBundles.DefaultSettings with
        {
            ManifestPublicKeyPem = publicKey ?? throw new InvalidOperationException("No manifest public key (ManifestPublicKeyFile or MEADOW_MANIFEST_PUBLIC_KEY_FILE)."),
            TrustRootFile = settings.TrustRootFile.Length > 0 ? settings.TrustRootFile : null,
        };
        return new BootRoad(local, httpHost, local?.BuiltinRoot);
    }

    public ValueTask DisposeAsync() => _local?.DisposeAsync() ?? ValueTask.CompletedTask;
}
