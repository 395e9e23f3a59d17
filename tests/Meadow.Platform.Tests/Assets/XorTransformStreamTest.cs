/*
 * Checks a stream wrapper that XORs bytes with a one-byte key as they pass through, plus the
 * helpers that validate and parse the key. The central test stores transformed random data, then
 * reads it back through one read method and chunk size per case, after seeking to several
 * positions. ReadToEnd hides the differences between those methods, so the test body only compares
 * byte counts and content. The write test looks at the inner stream directly.
 */
using Meadow.Platform.Assets;

namespace Meadow.Platform.Tests.Assets;

public sealed class XorTransformStreamTest
{
    private const byte Key = 0xA7;

    /// <summary>
    /// Selects the read method that ReadToEnd uses. SingleByte has no case of its own there and is
    /// handled by the default branch, as a new value would be until it gets a case.
    /// </summary>
    public enum ReadPath
    {
        Array,
        Span,
        Async,
        AsyncArray,
        SingleByte,
        CopyTo,
        CopyToAsync,
        BeginEnd,
    }

    /// <summary>
    /// Pairs the 8 read paths with 6 chunk sizes, giving 48 cases. Chunk 5000 is larger than the
    /// 4099-byte data, so it covers a request that goes past the end.
    /// </summary>
    public static TheoryData<ReadPath, int> Cases()
    {
        var data = new TheoryData<ReadPath, int>();
        foreach (ReadPath path in Enum.GetValues<ReadPath>())
        {
            foreach (int chunk in new[] { 1, 7, 31, 64, 1000, 5000 })
            {
                data.Add(path, chunk);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_read_path_untransforms_every_byte_across_seeks(ReadPath path, int chunk)
    {
        // The seed depends only on the case, so a failure repeats with the same data and seek
        // positions. Chunk 7 with Span, for example, gives 7 * 31 + 1 = 218.
        var random = new Random(chunk * 31 + (int)path);
        // 4099 is prime, so a chunk size above 1 does not divide it and the final read comes up
        // short.
        byte[] plain = new byte[4099];
        random.NextBytes(plain);
        // Transform works in place, so it needs a copy to keep the plain bytes for comparison.
        byte[] stored = (byte[])plain.Clone();
        XorTransformStream.Transform(stored, Key);

        using var stream = new XorTransformStream(new MemoryStream(stored), Key);
        var read = new byte[plain.Length];
        for (int round = 0; round < 4; round++)
        {
            int start = round == 0 ? 0 : random.Next(plain.Length);
            stream.Seek(start, SeekOrigin.Begin);
            int got = await ReadToEnd(stream, path, read.AsMemory(start), chunk);
            Assert.Equal(plain.Length - start, got);
            Assert.True(plain.AsSpan(start).SequenceEqual(read.AsSpan(start, got)), $"round {round} from {start}");
        }
    }

    [Fact]
    public void Writes_transform_without_touching_the_callers_bytes()
    {
        byte[] plain = [1, 2, 3, 250];
        using var inner = new MemoryStream();
        using (var stream = new XorTransformStream(inner, Key, leaveOpen: true))
        {
            stream.Write(plain);
            stream.WriteByte(9);
        }

        Assert.Equal(new byte[] { 1, 2, 3, 250 }, plain);
        // XOR on bytes yields int in C#, hence the cast back. As an example, 1 ^ 0xA7 is 0xA6.
        Assert.Equal(new[] { 1 ^ Key, 2 ^ Key, 3 ^ Key, 250 ^ Key, 9 ^ Key }.Select(b => (byte)b), inner.ToArray());
    }

    /// <summary>
    /// XOR with zero would leave the data unchanged, and 256 and -1 do not fit in a byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-1)]
    public void Key_zero_and_out_of_range_keys_are_refused(int key) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => XorTransformStream.ValidateKey(key));

    [Theory]
    [InlineData("90", 90)]
    [InlineData("0x5a", 0x5A)]
    [InlineData(" 0X5A ", 0x5A)]
    public void Key_settings_parse(string text, byte key) => Assert.Equal(key, XorTransformStream.ParseKey(text));

    /// <summary>
    /// Reads from the current position to the end, copies the bytes to the start of target and
    /// returns their count.
    /// </summary>
    private static async Task<int> ReadToEnd(XorTransformStream stream, ReadPath path, Memory<byte> target, int chunk)
    {
        switch (path)
        {
            case ReadPath.CopyTo:
            {
                using var sink = new MemoryStream();
                stream.CopyTo(sink, chunk);
                sink.ToArray().CopyTo(target);
                return (int)sink.Length;
            }

            case ReadPath.CopyToAsync:
            {
                using var sink = new MemoryStream();
                await stream.CopyToAsync(sink, chunk);
                sink.ToArray().CopyTo(target);
                return (int)sink.Length;
            }
        }

        int total = 0;
        // Reads land at index 3, so an overload that ignores its offset when undoing the XOR
        // yields wrong bytes.
        var buffer = new byte[chunk + 3];
        while (true)
        {
            int n;
            switch (path)
            {
                case ReadPath.Array:
                    n = stream.Read(buffer, 3, chunk);
                    break;
                case ReadPath.Span:
                    n = stream.Read(buffer.AsSpan(3, chunk));
                    break;
                case ReadPath.Async:
                    n = await stream.ReadAsync(buffer.AsMemory(3, chunk));
                    break;
                case ReadPath.AsyncArray:
                    n = await stream.ReadAsync(buffer, 3, chunk);
                    break;
                case ReadPath.BeginEnd:
                    n = stream.EndRead(stream.BeginRead(buffer, 3, chunk, null, null));
                    break;
                default:
                    int b = stream.ReadByte();
                    // ReadByte signals the end with -1, which becomes a count of 0 like the other
                    // paths. The byte stored next is then not copied.
                    n = b < 0 ? 0 : 1;
                    buffer[3] = (byte)b;
                    break;
            }

            if (n == 0)
            {
                return total;
            }

            buffer.AsMemory(3, n).CopyTo(target[total..]);
            total += n;
        }
    }
}
