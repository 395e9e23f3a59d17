/*
 * Start-up runs as one routine: OnEnabled starts Init, which installs the logger, loads the native
 * logging flags, starts glog, provides a resource manager, initialises the GPU resources and,
 * after a yield, publishes the default image source and sets isFinished. The order matters: later
 * log lines go through the logger installed first, and glog starts only once its flags are set and
 * its folder exists. Shutdown takes down the GPU, glog and logger parts when the application quits
 * or a finished object is destroyed.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// Prepares the perception graph framework once per process (logger, native logging flags, asset loader, GPU
/// resources) and chooses the default image source; solutions wait for <see cref="isFinished"/>. The image sources
/// are components on this object. Main thread.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    public const string ProgramName = "Meadow";
    /// <summary>
    /// Used in two ways: as the folder below the built-in content and as the bundle name below the
    /// cache folder, so an asset bundle is looked up in "&lt;data&gt;/Cache/vistrel".
    /// </summary>
    public const string ModelFolder = "vistrel";
    public const string CacheFolder = "Cache";

    [Serialized]
    private ImageSourceType _defaultImageSource = ImageSourceType.WebCamera;

    [Serialized]
    private InferenceMode _preferableInferenceMode = InferenceMode.GPU;

    [Serialized]
    private AssetLoaderType _assetLoaderType = AssetLoaderType.StreamingAssets;

    [Serialized]
    private bool _enableGlog = true;

    /// <summary>
    /// Set only after InitializeGlog has returned and cleared after ShutdownGlog, so a second
    /// Shutdown, as when quitting is followed by destruction, does not stop glog twice.
    /// </summary>
    private bool _isGlogInitialized;

    public enum AssetLoaderType
    {
        StreamingAssets = 0,
        AssetBundle = 1,
        Local = 2,
    }

    public InferenceMode inferenceMode { get; private set; }

    /// <summary>
    /// Set as the last state change of Init and not cleared by Shutdown. It stays false when Init
    /// throws, for instance because the default source's component is missing.
    /// </summary>
    public bool isFinished { get; private set; }

    public ImageSourceType defaultImageSource
    {
        get => _defaultImageSource;
        set => _defaultImageSource = value;
    }

    public AssetLoaderType assetLoaderType
    {
        get => _assetLoaderType;
        set => _assetLoaderType = value;
    }

    public bool enableGlog
    {
        get => _enableGlog;
        set => _enableGlog = value;
    }

    /// <summary>Kept from the scene for callers that read it; start-up always chooses GPU.</summary>
    public InferenceMode preferableInferenceMode => _preferableInferenceMode;

    /// <summary>The source component of <paramref name="imageSourceType"/> on this object.</summary>
    public ImageSource GetImageSource(ImageSourceType imageSourceType)
    {
        // An enum value without a case throws ArgumentException; a known value whose component is
        // absent gives null here and InvalidOperationException below.
        ImageSource? source = imageSourceType switch
        {
            ImageSourceType.WebCamera => GetComponent<WebCamSource>(),
            ImageSourceType.Image => GetComponent<StaticImageSource>(),
            ImageSourceType.Video => GetComponent<VideoSource>(),
            ImageSourceType.Video_AutoTest => GetComponent<VideoSource_AutoTest>(),
            _ => throw new ArgumentException($"Unsupported source type: {imageSourceType}", nameof(imageSourceType)),
        };
        return source ?? throw new InvalidOperationException($"Bootstrap has no {imageSourceType} source component on {Name}");
    }

    protected override void OnEnabled()
    {
        Info("Bootstrap OnEnable");
        // Enabling the object again after start-up has completed must not run Init a second time.
        if (!isFinished)
        {
            StartRoutine(Init());
        }
    }

    protected override void OnApplicationQuit() => Shutdown();

    protected override void OnDestroyed()
    {
        if (isFinished)
        {
            Shutdown();
        }
    }

    /// <summary>
    /// Without a player the process's current framework is used, so logging does not depend on this
    /// object having a player.
    /// </summary>
    private PerceptionFramework Framework => Player is { } player ? PerceptionFramework.For(player) : PerceptionFramework.Current;

    // Through the framework's logger once it is installed, so the lines reach the console too.
    private void Info(string message) => Framework.Log(LogLevel.Info, nameof(Bootstrap), message);

    private void Warning(string message) => Framework.Log(LogLevel.Warn, nameof(Bootstrap), message);

    private IEnumerator Init()
    {
        PerceptionFramework framework = PerceptionFramework.For(Player!);
        framework.logger = new MemoizedLogger(100, Player!.Logger, Player.WallClock);
        framework.minLogLevel = LogLevel.Debug;
        framework.SetProtobufLogHandler(framework.DefaultProtobufLogHandler);
        // Must precede the glog block, which reads the log folder from the flags.
        GlobalConfigManager.SetFlags();
        Info("Bootstrap Init");
        if (_enableGlog)
        {
            // A null folder means none is configured, so nothing is created.
            if (framework.flags?.logDir is { } dir && !Directory.Exists(dir))
            {
                Directory.CreateDirectory(dir);
            }

            framework.InitializeGlog(ProgramName);
            _isGlogInitialized = true;
        }

        // A manager that was provided earlier is kept, and the configured loader type is then
        // ignored.
        if (AssetLoader.resourceManager is null)
        {
            switch (_assetLoaderType)
            {
                case AssetLoaderType.StreamingAssets:
                    AssetLoader.Provide(new StreamingAssetsResourceManager(Path.Combine(Player.Application.BuiltinContentPath, ModelFolder)));
                    break;
                case AssetLoaderType.AssetBundle:
                    AssetLoader.Provide(new AssetBundleResourceManager(ModelFolder, Path.Combine(Player.Application.PersistentDataPath, CacheFolder)));
                    break;
                default:
                    // Local: the host has no resource manager of that kind; runners that ask for assets fail with a clear error.
                    Warning("the Local asset loader type provides no resource manager");
                    break;
            }
        }

        inferenceMode = InferenceMode.GPU;
        if (!GpuManager.IsInitialized)
        {
            Status status = GpuManager.Initialize();
            // A failed GPU start only warns; Init goes on, so isFinished can be true without GPU
            // resources.
            if (!status.IsOk)
            {
                Warning("GPU resources are not available: " + status);
            }
        }

        yield return null;
        // Published before isFinished is set, so code that waits for the flag finds the source in
        // place.
        ImageSourceProvider.ImageSource = GetImageSource(_defaultImageSource);
        isFinished = true;
        Info("Bootstrap ok");
    }

    private void Shutdown()
    {
        GpuManager.Shutdown();
        // The framework is reached through the player, so with a missing or disposed player only
        // the GPU shutdown above takes place.
        if (Player is { IsDisposed: false } player)
        {
            PerceptionFramework framework = PerceptionFramework.For(player);
            if (_isGlogInitialized)
            {
                framework.ShutdownGlog();
                _isGlogInitialized = false;
            }

            framework.ResetProtobufLogHandler();
            framework.logger = null;
        }
    }
}
