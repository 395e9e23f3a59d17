using System.Diagnostics;
using System.Security.Cryptography;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// The asset-bundle manager of one player (reached through <see cref="AssetBundles"/>): its packages, the frame
/// work list run inside the per-frame time slice, the HTTP side and the decoders. Main thread, except where a
/// member says otherwise. Disposed with the player, which shuts it down.
/// </summary>
public sealed class AssetSystem : IDisposable
{
    private readonly Dictionary<string, ResourcePackage> _packages = new(StringComparer.Ordinal);
    private readonly List<FrameWork> _work = [];
    private readonly List<FrameWork> _added = [];
    private readonly HashSet<ResourceDownloaderOperation> _downloaders = [];
    private readonly Dictionary<AssetKind, IAssetDecoder> _decoders = [];
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly IDisposable _tick;
    private readonly Lazy<ContentHttp> _http;
    private ECDsa? _publicKey;
    private long _timeSliceMs = long.MaxValue;
    private int _next;
    private bool _shutDown;

    internal AssetSystem(Player player, AssetBundleSettings settings)
    {
        Player = player;
        Settings = settings;
        Clock = settings.Clock ?? player.WallClock;
        CacheRoot = Path.GetFullPath(settings.CacheRoot ?? Path.Combine(player.Application.PersistentDataPath, "AssetBundles"));
        BuiltinRoot = Path.GetFullPath(settings.BuiltinRoot ?? player.Application.BuiltinContentPath);
        if (!string.IsNullOrWhiteSpace(settings.ManifestPublicKeyPem))
        {
            _publicKey = ManifestSignature.LoadPublicKey(settings.ManifestPublicKeyPem);
        }

        _http = new Lazy<ContentHttp>(() => new ContentHttp(Clock, settings.TrustRootFile));
        foreach ((AssetKind kind, IAssetDecoder decoder) in DefaultDecoders.All())
        {
            _decoders[kind] = decoder;
        }

        _tick = player.AddSystem(FramePhase.Frame, _ => Tick());
    }

    public Player Player { get; }

    public AssetBundleSettings Settings { get; }

    /// <summary>The clock network time-outs count on.</summary>
    public TimeProvider Clock { get; }

    public string CacheRoot { get; }

    public string BuiltinRoot { get; }

    public ResourcePackage? DefaultPackage { get; set; }

    public bool IsShutDown => _shutDown;

    /// <summary>Manager work that waits for a frame (operations, loads, downloads).</summary>
    public int PendingWork => _work.Count + _added.Count;

    internal ContentHttp Http => _http.Value;

    internal ECDsa? PublicKey => _publicKey;

    /// <summary>At most this many milliseconds of manager work per frame (at least one step always runs).</summary>
    public void SetOperationTimeSlice(long milliseconds) => _timeSliceMs = Math.Max(0, milliseconds);

    /// <summary>Replaces how assets of <paramref name="kind"/> are made from their bytes.</summary>
    public void RegisterDecoder(AssetKind kind, IAssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        _decoders[kind] = decoder;
    }

    internal IAssetDecoder? DecoderFor(AssetKind kind) => _decoders.GetValueOrDefault(kind);

    public ResourcePackage CreatePackage(string packageName)
    {
        AssertUsable();
        ContentNames.RequirePackageName(packageName);
        if (_packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"Package {packageName} already exists.");
        }

        var package = new ResourcePackage(this, packageName);
        _packages.Add(packageName, package);
        return package;
    }

    public ResourcePackage? TryGetPackage(string packageName) => _packages.GetValueOrDefault(packageName);

    public ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"Package {packageName} does not exist.");

    public bool ContainsPackage(string packageName) => _packages.ContainsKey(packageName);

    /// <summary>Cancels every download (waiting a bounded time for partial files to go), then releases every handle and package.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        foreach (ResourceDownloaderOperation d in _downloaders.ToArray())
        {
            d.CancelAndWait(Settings.ShutdownWait);
        }

        _downloaders.Clear();
        foreach (ResourcePackage package in _packages.Values)
        {
            package.ReleaseAll();
        }

        foreach (FrameWork work in _work.Concat(_added).ToArray())
        {
            try
            {
                work.Abort();
            }
            catch (Exception e)
            {
                Player.Logger.Exception(e);
            }
        }

        _work.Clear();
        _added.Clear();
        _packages.Clear();
        DefaultPackage = null;
        _tick.Dispose();
        if (_http.IsValueCreated)
        {
            _http.Value.Dispose();
        }

        _publicKey?.Dispose();
        _publicKey = null;
    }

    public void Dispose() => Shutdown();

    internal void AssertUsable()
    {
        ObjectDisposedException.ThrowIf(_shutDown, this);
        Player.AssertMainThread();
    }

    internal void Add(FrameWork work) => _added.Add(work);

    /// <summary>Puts a scene read from a package into the build list (once per location, the newest read wins) and starts loading it.</summary>
    internal SceneOperation LoadSceneDefinition(SceneDefinition definition, LoadSceneMode mode)
    {
        if (!_scenes.ContainsKey(definition.Path))
        {
            string path = definition.Path;
            Player.Scenes.AddToBuild(new SceneDefinition(path, scene => _scenes[path].Build(scene)));
        }

        _scenes[definition.Path] = definition;
        return Player.Scenes.LoadSceneAsync(definition.Path, mode);
    }

    internal void TrackDownloader(ResourceDownloaderOperation downloader) => _downloaders.Add(downloader);

    internal void UntrackDownloader(ResourceDownloaderOperation downloader) => _downloaders.Remove(downloader);

    /// <summary>Runs <paramref name="body"/> on a worker and ends <paramref name="operation"/> on the main thread afterwards.</summary>
    internal T Run<T>(T operation, Func<Task<string?>> body, Action? onSucceeded = null)
        where T : AsyncOperationBase
    {
        AssertUsable();
        operation.Begin(this);
        Add(new WorkerOperation(operation, body, onSucceeded));
        return operation;
    }

    /// <summary>An operation that ends in the next frame with the given outcome (results are never delivered inline).</summary>
    internal T Done<T>(T operation, string? error, Action? onSucceeded = null)
        where T : AsyncOperationBase => Run(operation, () => Task.FromResult(error), onSucceeded);

    private void Tick()
    {
        if (_shutDown)
        {
            return;
        }

        if (_added.Count > 0)
        {
            _work.AddRange(_added);
            _added.Clear();
        }

        if (_work.Count == 0)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        int count = _work.Count;
        int index = _next % count;
        var finished = new List<FrameWork>();
        for (int i = 0; i < count; i++)
        {
            FrameWork work = _work[(index + i) % count];
            try
            {
                if (work.Step())
                {
                    finished.Add(work);
                }
            }
            catch (Exception e)
            {
                Player.Logger.Exception(e);
                finished.Add(work);
            }

            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= _timeSliceMs && i < count - 1)
            {
                // Out of time: carry on from the next item in the next frame.
                _next = index + i + 1;
                break;
            }
        }

        foreach (FrameWork work in finished)
        {
            _work.Remove(work);
        }

        if (_work.Count == 0)
        {
            _next = 0;
        }
    }
}
