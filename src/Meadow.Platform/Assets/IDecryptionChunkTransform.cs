namespace Meadow.Platform.Assets;

/// <summary>
/// Optional for a decryption service: undoes the transform on a chunk of a stored file in memory, given where the
/// chunk starts. With it the downloader checks a file's SHA-256 while the bytes arrive instead of reading the file
/// back through <see cref="IDecryptionServices.OpenBundleStream"/>. Called on worker threads.
/// </summary>
public interface IDecryptionChunkTransform
{
    void UntransformChunk(Span<byte> chunk, long offset);
}
