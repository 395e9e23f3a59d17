namespace Meadow.Platform.Assets;

/// <summary>
/// Supplied by the host: bundle files are stored byte-transformed, and only this service knows how to undo it.
/// The manager reads every bundle through it, on worker threads: to check a download's size and SHA-256
/// before it enters the cache, and to load a bundle (CRC check, index).
/// </summary>
public interface IDecryptionServices
{
    /// <summary>Opens the file at <see cref="DecryptFileInfo.FileLoadPath"/> as a stream of its untransformed bytes.</summary>
    Stream OpenBundleStream(DecryptFileInfo fileInfo);

    /// <summary>The read buffer the bundle loader uses on the stream.</summary>
    uint GetManagedReadBufferSize() => 1024;

    /// <summary>Loads a bundle; the stream it opened is handed out so the manager can close it.</summary>
    BundleArchive LoadAssetBundle(DecryptFileInfo fileInfo, out Stream managedStream)
    {
        managedStream = OpenBundleStream(fileInfo);
        return BundleArchive.LoadFromStream(managedStream, fileInfo.FileLoadCRC, GetManagedReadBufferSize(), fileInfo.BundleName);
    }

    /// <summary>Starts loading a bundle on a worker; the stream it opened is handed out so the manager can close it.</summary>
    BundleLoadRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream managedStream)
    {
        managedStream = OpenBundleStream(fileInfo);
        return BundleArchive.LoadFromStreamAsync(managedStream, fileInfo.FileLoadCRC, GetManagedReadBufferSize(), fileInfo.BundleName);
    }
}
