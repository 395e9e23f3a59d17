namespace Meadow.Platform.Assets;

/// <summary>A ready decryption service for the one-byte transform, for tools, tests and hosts that need nothing more.</summary>
public sealed class XorDecryptionServices : IDecryptionServices, IDecryptionChunkTransform
{
    private readonly byte _key;

    public XorDecryptionServices(byte key) => _key = XorTransformStream.ValidateKey(key);

    public Stream OpenBundleStream(DecryptFileInfo fileInfo) =>
        new XorTransformStream(new FileStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read, 81920), _key);

    public void UntransformChunk(Span<byte> chunk, long offset) => XorTransformStream.Transform(chunk, _key);
}
