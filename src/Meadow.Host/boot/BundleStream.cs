namespace Meadow.Host.Boot;

/// <summary>A file stream whose reads undo the one-byte bundle transform (key: <see cref="BundleKey.Value"/>).</summary>
public class BundleStream : FileStream
{
    private readonly byte _key = BundleKey.Value;

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
        : base(path, mode, access, share)
    {
    }

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => BundleKey.Apply(buffer.AsSpan(offset, base.Read(buffer, offset, count)), _key);

    public override int Read(Span<byte> buffer) => BundleKey.Apply(buffer[..base.Read(buffer)], _key);

    public override int ReadByte()
    {
        int b = base.ReadByte();
        return b < 0 ? b : b ^ _key;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        return BundleKey.Apply(buffer.Span[..n], _key);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
}
