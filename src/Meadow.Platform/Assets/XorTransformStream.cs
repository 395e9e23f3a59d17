/*
 * Wraps another stream and xors each byte with one key on its way through. Because xor undoes
 * itself, one Transform serves both directions: reads change the caller's buffer after the inner
 * read, writes change a copy before the inner write. The array and Begin/End overloads end in the
 * span or memory overloads, which do the work. The wrapper holds no bytes between calls and no
 * position of its own, so length, position and seeking are those of the inner stream.
 */
using System.Runtime.Intrinsics;

namespace Meadow.Platform.Assets;

/// <summary>
/// The bundle transform: every byte passing through is exclusive-or'ed with a one-byte key, on reads and on
/// writes, whichever read path the caller takes (array, span, async, single byte, copy). The key is a setting
/// shared with the pack tool; 0 would leave bundles in the clear, so it is refused. Seeking is passed through
/// (the transform does not depend on the position). Not thread-safe, like any stream.
/// </summary>
public class XorTransformStream : Stream
{
    private readonly Stream _inner;
    /// <summary>
    /// When false, disposing this wrapper disposes _inner too.
    /// </summary>
    private readonly bool _leaveOpen;
    private readonly byte _key;

    public XorTransformStream(Stream inner, byte key, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        _key = ValidateKey(key);
        _leaveOpen = leaveOpen;
    }

    /// <summary>Throws for the key 0, which would store bundles untransformed.</summary>
    public static byte ValidateKey(int key)
    {
        // The check runs on the int, before the cast: 256 cast to a byte would become 0.
        if (key is <= 0 or > 255)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "The bundle key is one byte from 1 to 255; 0 is refused.");
        }

        return (byte)key;
    }

    /// <summary>Parses a key setting ("90", "0x5a"); refuses 0 and anything that is not one byte.</summary>
    public static byte ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new ArgumentException("The bundle key setting is empty.", nameof(text));
        }

        text = text.Trim();
        // "0x5a" loses its prefix and parses as hex to 90. Without the prefix only decimal digits
        // pass, so "5a", "-5" and "+5" fail here, as does a bare "0x", which leaves nothing to
        // parse.
        bool ok = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? int.TryParse(text.AsSpan(2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out int value)
            : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
        if (!ok)
        {
            throw new ArgumentException("The bundle key setting is not a number.", nameof(text));
        }

        // Numbers out of range surface here as ArgumentOutOfRangeException: "300" parses but is
        // refused, and "0xFFFFFFFF" parses to -1 and is refused too.
        return ValidateKey(value);
    }

    /// <summary>Transforms <paramref name="data"/> in place.</summary>
    public static void Transform(Span<byte> data, byte key)
    {
        // For an empty span this reference must not be read; with length 0 no loop below runs, so
        // it never is.
        ref byte start = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(data);
        nuint length = (nuint)data.Length;
        nuint i = 0;
        // One vector width is picked per call, the widest that is accelerated and that the data
        // can fill. A 40-byte span skips this branch even on 512-bit hardware and may take the
        // 32-byte one. The index carries over from loop to loop, so each byte is xored exactly
        // once; a second pass would restore it.
        if (Vector512.IsHardwareAccelerated && length >= 64)
        {
            var mask = Vector512.Create(key);
            // Each round handles four separate 64-byte blocks. For 300 bytes it runs once and
            // leaves i at 256.
            for (; i + 256 <= length; i += 256)
            {
                (Vector512.LoadUnsafe(ref start, i) ^ mask).StoreUnsafe(ref start, i);
                (Vector512.LoadUnsafe(ref start, i + 64) ^ mask).StoreUnsafe(ref start, i + 64);
                (Vector512.LoadUnsafe(ref start, i + 128) ^ mask).StoreUnsafe(ref start, i + 128);
                (Vector512.LoadUnsafe(ref start, i + 192) ^ mask).StoreUnsafe(ref start, i + 192);
            }

            // Takes the whole 64-byte blocks that are left, at most three. With 300 bytes, 256 +
            // 64 exceeds the length, so the last 44 go to the byte loop at the end.
            for (; i + 64 <= length; i += 64)
            {
                (Vector512.LoadUnsafe(ref start, i) ^ mask).StoreUnsafe(ref start, i);
            }
        }
        else if (System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated && length >= 32)
        {
            var mask = System.Runtime.Intrinsics.Vector256.Create(key);

            // Four vectors a step keep the loop bound by memory, not by its own overhead.
            for (; i + 128 <= length; i += 128)
            {
                (System.Runtime.Intrinsics.Vector256.LoadUnsafe(ref start, i) ^ mask).StoreUnsafe(ref start, i);
                (System.Runtime.Intrinsics.Vector256.LoadUnsafe(ref start, i + 32) ^ mask).StoreUnsafe(ref start, i + 32);
                (System.Runtime.Intrinsics.Vector256.LoadUnsafe(ref start, i + 64) ^ mask).StoreUnsafe(ref start, i + 64);
                (System.Runtime.Intrinsics.Vector256.LoadUnsafe(ref start, i + 96) ^ mask).StoreUnsafe(ref start, i + 96);
            }

            // 100 bytes never enter the loop above; three rounds here bring i to 96 and leave 4
            // for the byte loop.
            for (; i + 32 <= length; i += 32)
            {
                (System.Runtime.Intrinsics.Vector256.LoadUnsafe(ref start, i) ^ mask).StoreUnsafe(ref start, i);
            }
        }
        else if (System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated && length >= 16)
        {
            var mask = System.Runtime.Intrinsics.Vector128.Create(key);
            for (; i + 16 <= length; i += 16)
            {
                (System.Runtime.Intrinsics.Vector128.LoadUnsafe(ref start, i) ^ mask).StoreUnsafe(ref start, i);
            }
        }

        // Finishes the tail too short for a vector, or the whole span when no vector branch was
        // taken.
        for (; i < length; i++)
        {
            System.Runtime.CompilerServices.Unsafe.Add(ref start, i) ^= key;
        }
    }

    public override bool CanRead => _inner.CanRead;

    public override bool CanSeek => _inner.CanSeek;

    public override bool CanWrite => _inner.CanWrite;

    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        int n = _inner.Read(buffer);
        // Only the n bytes just read are transformed; the rest of the caller's buffer may hold
        // other data, which xor would alter. At the end of the stream n is 0 and nothing changes.
        Transform(buffer[..n], _key);
        return n;
    }

    public override int ReadByte()
    {
        int b = _inner.ReadByte();
        // The end marker -1 must pass unchanged: xored with 0x5A it would become -91, and a caller
        // comparing with -1 would miss the end.
        return b < 0 ? b : b ^ _key;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await _inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Transform(buffer.Span[..n], _key);
        return n;
    }

    /// <summary>
    /// Goes through this class's ReadAsync, so callers of the callback pattern get transformed
    /// bytes too. EndRead must be given the result returned here.
    /// </summary>
    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        Write(buffer.AsSpan(offset, count));
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The caller's bytes must stay as they were, so transform a copy.
        byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length, 81920));
        try
        {
            while (!buffer.IsEmpty)
            {
                // Rent may hand out more than was asked for, so the piece size follows the real
                // array length. An empty buffer skips the loop and the inner stream is not called.
                int n = Math.Min(buffer.Length, rented.Length);
                buffer[..n].CopyTo(rented);
                Transform(rented.AsSpan(0, n), _key);
                _inner.Write(rented, 0, n);
                buffer = buffer[n..];
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override void WriteByte(byte value) => _inner.WriteByte((byte)(value ^ _key));

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Copies the whole buffer at once, not in pieces as Write does, so the memory needed grows
        // with the size of the write.
        byte[] copy = buffer.ToArray();
        Transform(copy, _key);
        await _inner.WriteAsync(copy, cancellationToken).ConfigureAwait(false);
    }

    public override IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(WriteAsync(buffer, offset, count), callback, state);

    public override void EndWrite(IAsyncResult asyncResult) => TaskToAsyncResult.End(asyncResult);

    public override void CopyTo(Stream destination, int bufferSize)
    {
        // The base class would call the inner stream's CopyTo and skip the transform.
        ArgumentNullException.ThrowIfNull(destination);
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            // Read has already transformed these n bytes, so they are written on as they are. A
            // short read is not the end; only 0 stops the loop.
            while ((n = Read(buffer, 0, buffer.Length)) > 0)
            {
                destination.Write(buffer, 0, n);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = await ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
            {
                await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
            }
        }
        finally
        {
            // Reached also when a read or write throws or is cancelled, so the array still goes
            // back to the pool.
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public override void Flush() => _inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

    public override void SetLength(long value) => _inner.SetLength(value);

    protected override void Dispose(bool disposing)
    {
        // On a finalizer path disposing is false, and other managed objects such as _inner must
        // then be left alone.
        if (disposing && !_leaveOpen)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        if (!_leaveOpen)
        {
            await _inner.DisposeAsync().ConfigureAwait(false);
        }

        // The base method calls Dispose, which reaches Dispose(true) above, so an owned inner
        // stream is disposed a second time; the Dispose contract allows repeated calls.
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
