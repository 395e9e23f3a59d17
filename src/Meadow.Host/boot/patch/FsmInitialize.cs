using Meadow.Engine;
using Meadow.Engine.Resources;
using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

/// <summary>
/// Initialises the asset package for the play mode and wires the three services the manager calls back into the
/// host: remote addresses, the built-in file query and the bundle byte transform.
/// </summary>
public sealed class FsmInitialize : FsmNode
{
    public override async Task OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("初始化资源包！");
        Log.Info("初始化资源包！");
        InitializationOperation operation = InitializePackage();
        Log.Info("hot initializationOperation-------------");
        await operation;
        Log.Info("hot initializationOperation+++++++++++++");

        ResourcePackage package = AssetBundles.GetPackage(NotUpdateData.PackageName);
        if (package.InitializeStatus == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmUpdateVersion>();
        }
        else
        {
            Log.Warning(operation.Error ?? string.Empty);
            PatchEventDefine.InitializeFailed.SendEventMessage();
        }
    }

    /// <summary>The package's remote root: the server root plus environment, version and platform.</summary>
    public static string GetHostServerURL()
    {
        SpawnManagerScriptableObject settings = BuiltinResources.Load<SpawnManagerScriptableObject>("ResourcesPathSetting")
            ?? throw new InvalidOperationException("The built-in resource ResourcesPathSetting is missing.");
        return NotUpdateData.HttpHost + settings.environmentType + "/" + settings.version + "/" + settings.platformType;
    }

    private static InitializationOperation InitializePackage()
    {
        PlayMode playMode = PatchManager.Instance.PlayMode;
        ResourcePackage? package = AssetBundles.TryGetPackage(NotUpdateData.PackageName);
        if (package is null)
        {
            package = AssetBundles.CreatePackage(NotUpdateData.PackageName);
            AssetBundles.SetDefaultPackage(package);
        }

        switch (playMode)
        {
            case PlayMode.EditorSimulation:
                {
                    Log.Info("buildPipeline：" + NotUpdateData.BuildPipelineName);
                    Log.Info("packageName：" + package.PackageName);
                    string manifestPath = EditorSimulateModeHelper.SimulateBuild(NotUpdateData.BuildPipelineName, package.PackageName);
                    return package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = manifestPath });
                }

            case PlayMode.Offline:
                // Every bundle is stored transformed, so offline needs the decryption service too.
                return package.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new FileStreamDecryption() });
            case PlayMode.Host:
                {
                    string defaultHostServer = GetHostServerURL();
                    string fallbackHostServer = GetHostServerURL();
                    return package.InitializeAsync(new HostPlayModeParameters
                    {
                        DecryptionServices = new FileStreamDecryption(),
                        BuildinQueryServices = new GameQueryServices(),
                        RemoteServices = new RemoteServices(defaultHostServer, fallbackHostServer),
                    });
                }

            default:
                return package.InitializeAsync(new WebPlayModeParameters());
        }
    }

    /// <summary>Main and fallback URL of a package file.</summary>
    public sealed class RemoteServices : IRemoteServices
    {
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        public string GetRemoteMainURL(string fileName) => $"{_defaultHostServer}/{fileName}";

        public string GetRemoteFallbackURL(string fileName) => $"{_fallbackHostServer}/{fileName}";
    }

    /// <summary>Reads bundles through <see cref="BundleStream"/>, undoing the one-byte transform (also on chunks as they download).</summary>
    public sealed class FileStreamDecryption : IDecryptionServices, IDecryptionChunkTransform
    {
        public void UntransformChunk(Span<byte> chunk, long offset) => BundleKey.Apply(chunk, BundleKey.Value);

        public Stream OpenBundleStream(DecryptFileInfo fileInfo) =>
            new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);

        public uint GetManagedReadBufferSize() => 1024;
    }

    /// <summary>The stream <see cref="FileStreamDecryption"/> opens on a bundle file.</summary>
    public sealed class BundleStream : Boot.BundleStream
    {
        public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
            : base(path, mode, access, share)
        {
        }
    }
}
