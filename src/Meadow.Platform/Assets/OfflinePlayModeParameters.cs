namespace Meadow.Platform.Assets;

/// <summary>
/// Offline: the built-in copy only. Bundles are stored transformed, so the decryption service is needed here too;
/// without it initialisation fails with a clear error.
/// </summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
    public override PlayMode PlayMode => PlayMode.Offline;

    public IDecryptionServices? DecryptionServices { get; set; }
}
