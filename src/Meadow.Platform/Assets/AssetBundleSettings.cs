namespace Meadow.Platform.Assets;

/// <summary>
/// Settings of the asset-bundle manager, given once to <see cref="AssetBundles.Initialize(AssetBundleSettings?)"/>.
/// Nothing secret lives here: the manifest key is the public half only.
/// </summary>
public sealed record AssetBundleSettings
{
    /// <summary>The pack tool's public key (SubjectPublicKeyInfo PEM) that every manifest must be signed with.</summary>
    public string? ManifestPublicKeyPem { get; init; }

    /// <summary>Cache folder; default "AssetBundles" under the player's data folder.</summary>
    public string? CacheRoot { get; init; }

    /// <summary>Folder of the built-in copy; default the player's built-in content folder.</summary>
    public string? BuiltinRoot { get; init; }

    /// <summary>
    /// A certificate file (PEM or DER) trusted as an extra root for HTTPS, for a local self-signed server. Without
    /// it only the system's roots are trusted. Validation is never switched off.
    /// </summary>
    public string? TrustRootFile { get; init; }

    /// <summary>Clock of every network time-out; default the player's wall clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The source content folder the simulation mode reads; default the nearest "content/assets" above the application.</summary>
    public string? EditorContentRoot { get; init; }

    /// <summary>How long <see cref="AssetBundles.Shutdown"/> waits for cancelled downloads to remove their partial files.</summary>
    public TimeSpan ShutdownWait { get; init; } = TimeSpan.FromSeconds(5);
}
