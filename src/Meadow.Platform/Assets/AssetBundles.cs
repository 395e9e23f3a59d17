using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// The asset-bundle manager: content packages by name, loaded by asset location through handles.
/// <para>
/// Tour. <see cref="Initialize(AssetBundleSettings?)"/> makes the manager of the current player (one per player, so
/// parallel tests never share one). A package (<see cref="ResourcePackage"/>) is initialised for a play mode:
/// editor simulation reads the source content folder; offline reads the built-in copy beside the application;
/// host asks a remote server for the newest version, updates its signed manifest, downloads the missing bundles
/// into the cache and reads from the cache and the built-in copy; web is refused. The host supplies three services:
/// remote addresses (<see cref="IRemoteServices"/>), the built-in file query (<see cref="IBuildinQueryServices"/>)
/// and the bundle decryption (<see cref="IDecryptionServices"/>, bundles are stored byte-transformed).
/// </para>
/// <para>
/// Safety: every manifest used is verified against the pack tool's public key (<see cref="AssetBundleSettings"/>);
/// bundles are checked for size and SHA-256 before they enter the cache and for their CRC when loaded; names from a
/// server are validated before they reach a path or a URL; HTTPS is always validated, plain HTTP goes to loopback
/// only. Formats: docs/asset-bundles.md.
/// </para>
/// <para>
/// Threads: everything here is called on the main thread, and every result (operation end, handle completion,
/// download progress and errors) reaches callers there through the player loop, never inline. Network work runs
/// on worker threads; its time-outs count on <see cref="AssetBundleSettings.Clock"/> (the player's wall clock by
/// default). Main-thread work of the manager is limited per frame by <see cref="SetOperationTimeSlice"/>.
/// </para>
/// </summary>
public static class AssetBundles
{
    /// <summary>Settings used by <see cref="Initialize()"/> (the application sets them from its settings file).</summary>
    public static AssetBundleSettings DefaultSettings { get; set; } = new();

    /// <summary>True when the current player has a manager that is not shut down.</summary>
    public static bool Initialized => Player.CurrentOrNull?.Services.Find<AssetSystem>() is { IsShutDown: false };

    /// <summary>The current player's manager.</summary>
    public static AssetSystem System =>
        Player.Current.Services.Find<AssetSystem>() is { IsShutDown: false } s ? s : throw new InvalidOperationException("The asset system is not initialised.");

    /// <summary>Makes the manager of the current player with <see cref="DefaultSettings"/>. Main thread; a second call does nothing.</summary>
    public static void Initialize() => Initialize(null);

    /// <summary>Makes the manager of the current player. Main thread; a second call does nothing.</summary>
    public static void Initialize(AssetBundleSettings? settings)
    {
        Player player = Player.Current;
        player.AssertMainThread();
        if (player.Services.Find<AssetSystem>() is { IsShutDown: false })
        {
            return;
        }

        player.Services.Set(new AssetSystem(player, settings ?? DefaultSettings));
    }

    /// <inheritdoc cref="AssetSystem.SetOperationTimeSlice"/>
    public static void SetOperationTimeSlice(long milliseconds) => System.SetOperationTimeSlice(milliseconds);

    public static ResourcePackage CreatePackage(string packageName) => System.CreatePackage(packageName);

    public static ResourcePackage GetPackage(string packageName) => System.GetPackage(packageName);

    public static ResourcePackage? TryGetPackage(string packageName) => System.TryGetPackage(packageName);

    public static bool ContainsPackage(string packageName) => System.ContainsPackage(packageName);

    public static void SetDefaultPackage(ResourcePackage package) => System.DefaultPackage = package;

    public static ResourcePackage DefaultPackage => System.DefaultPackage ?? throw new InvalidOperationException("No default package is set.");

    /// <summary>Loads from the default package; see <see cref="ResourcePackage.LoadAssetAsync{T}(string, uint)"/>.</summary>
    public static AssetHandle LoadAssetAsync<T>(string location, uint priority = 0)
        where T : class => DefaultPackage.LoadAssetAsync<T>(location, priority);

    public static SceneHandle LoadSceneAsync(string location, LoadSceneMode sceneMode = LoadSceneMode.Single, bool suspendLoad = false, uint priority = 100) =>
        DefaultPackage.LoadSceneAsync(location, sceneMode, suspendLoad, priority);

    public static RawFileHandle LoadRawFileAsync(string location, uint priority = 0) => DefaultPackage.LoadRawFileAsync(location, priority);

    public static bool CheckLocationValid(string location) => DefaultPackage.CheckLocationValid(location);

    /// <summary>Shuts the current player's manager down: downloads are cancelled, then every handle and package is released.</summary>
    public static void Shutdown() => Player.CurrentOrNull?.Services.Find<AssetSystem>()?.Shutdown();
}
