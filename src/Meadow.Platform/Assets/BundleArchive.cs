using System.Buffers.Binary;
using System.Text;

namespace Meadow.Platform.Assets;

/// <summary>
/// A bundle: a deterministic archive of assets by location. Layout (little-endian, before the byte transform):
/// "MDWB", u16 format 1, u16 0, u32 entry count, then per entry u16 location length, the location in UTF-8,
/// u8 kind, u64 offset from the file start, u64 length; then the asset bytes in entry order. Entries are sorted
/// by location (ordinal), so the same assets always give the same bytes. Loading reads the whole untransformed
/// content, checks its CRC-32 and then serves entries from memory. A loaded archive is immutable and thread-safe.
/// </summary>
public sealed class BundleArchive
{
    private static ReadOnlySpan<byte> Magic => "MDWB"u8;

    private readonly byte[] _data;
    private readonly Dictionary<string, (AssetKind Kind, long Offset, long Length)> _entries;

    private BundleArchive(string name, byte[] data, Dictionary<string, (AssetKind, long, long)> entries)
    {
        Name = name;
        _data = data;
        _entries = entries;
    }

    public string Name { get; }

    public int Count => _entries.Count;

    public IEnumerable<string> Locations => _entries.Keys;

    /// <summary>Writes the archive bytes for <paramref name="assets"/> (untransformed). Refuses duplicate or invalid locations.</summary>
    public static byte[] Build(IEnumerable<(string Location, AssetKind Kind, byte[] Data)> assets)
    {
        var list = assets.ToList();
        list.Sort((a, b) => string.CompareOrdinal(a.Location, b.Location));
        for (int i = 0; i < list.Count; i++)
        {
            if (!ContentNames.IsValidLocation(list[i].Location))
            {
                throw new InvalidDataException($"Bad asset location '{ContentNames.Printable(list[i].Location)}'.");
            }

            if (i > 0 && list[i].Location == list[i - 1].Location)
            {
                throw new InvalidDataException($"Duplicate asset location '{list[i].Location}'.");
            }
        }

        long header = 12;
        foreach ((string location, _, _) in list)
        {
            header += 2 + Encoding.UTF8.GetByteCount(location) + 1 + 16;
        }

        long total = header + list.Sum(a => (long)a.Data.Length);
        var output = new byte[total];
        Span<byte> span = output;
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)list.Count);
        int at = 12;
        long dataAt = header;
        foreach ((string location, AssetKind kind, byte[] data) in list)
        {
            int n = Encoding.UTF8.GetBytes(location, span[(at + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)n);
            at += 2 + n;
            span[at++] = (byte)kind;
            BinaryPrimitives.WriteUInt64LittleEndian(span[at..], (ulong)dataAt);
            BinaryPrimitives.WriteUInt64LittleEndian(span[(at + 8)..], (ulong)data.Length);
            at += 16;
            data.CopyTo(span[(int)dataAt..]);
            dataAt += data.Length;
        }

        return output;
    }

    /// <summary>
    /// Reads a bundle from a stream that yields its untransformed bytes, checks the CRC-32 and parses the index.
    /// The stream is read to its end in chunks of <paramref name="managedReadBufferSize"/> bytes and left open for
    /// its owner to close. Throws <see cref="InvalidDataException"/> for a wrong CRC or a malformed archive.
    /// Any thread.
    /// </summary>
    public static BundleArchive LoadFromStream(Stream stream, uint crc, uint managedReadBufferSize, string name = "")
    {
        ArgumentNullException.ThrowIfNull(stream);
        int chunk = (int)Math.Clamp(managedReadBufferSize, 256u, 1u << 20);
        using var memory = stream.CanSeek ? new MemoryStream(checked((int)Math.Max(0, stream.Length - stream.Position))) : new MemoryStream();
        var buffer = new byte[chunk];
        var check = new Crc32();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            check.Append(buffer.AsSpan(0, n));
            memory.Write(buffer, 0, n);
        }

        if (check.Current != crc)
        {
            throw new InvalidDataException($"Bundle {name} failed its CRC check (expected {Crc32.ToText(crc)}, read {Crc32.ToText(check.Current)}).");
        }

        byte[] data = memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
        return Parse(name, data);
    }

    /// <summary>Starts <see cref="LoadFromStream"/> on a worker thread.</summary>
    public static BundleLoadRequest LoadFromStreamAsync(Stream stream, uint crc, uint managedReadBufferSize, string name = "") =>
        new(Task.Run(() => LoadFromStream(stream, crc, managedReadBufferSize, name)));

    /// <summary>Parses untransformed archive bytes (no CRC check).</summary>
    public static BundleArchive Parse(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ReadOnlySpan<byte> span = data;
        if (span.Length < 12 || !span[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadUInt16LittleEndian(span[4..]) != 1)
        {
            throw new InvalidDataException($"Bundle {name} is not a bundle archive of format 1.");
        }

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (count > (uint)(span.Length / 19))
        {
            throw new InvalidDataException($"Bundle {name} claims {count} entries.");
        }

        var entries = new Dictionary<string, (AssetKind, long, long)>((int)count, StringComparer.Ordinal);
        int at = 12;
        for (uint i = 0; i < count; i++)
        {
            if (at + 2 > span.Length)
            {
                throw new InvalidDataException($"Bundle {name} has a truncated index.");
            }

            int n = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            at += 2;
            if (at + n + 17 > span.Length)
            {
                throw new InvalidDataException($"Bundle {name} has a truncated index.");
            }

            string location = Encoding.UTF8.GetString(span.Slice(at, n));
            at += n;
            var kind = (AssetKind)span[at++];
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(span[at..]);
            ulong length = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
            at += 16;
            if (offset > (ulong)span.Length || length > (ulong)span.Length - offset || !Enum.IsDefined(kind)
                || !ContentNames.IsValidLocation(location) || !entries.TryAdd(location, (kind, (long)offset, (long)length)))
            {
                throw new InvalidDataException($"Bundle {name} has a bad entry '{ContentNames.Printable(location)}'.");
            }
        }

        return new BundleArchive(name, data, entries);
    }

    public bool Contains(string location) => _entries.ContainsKey(location);

    public AssetKind GetKind(string location) => _entries[location].Kind;

    /// <summary>The asset's bytes (a view of the archive; copy before changing them).</summary>
    public ReadOnlyMemory<byte> GetBytes(string location)
    {
        (_, long offset, long length) = _entries.TryGetValue(location, out var e)
            ? e
            : throw new KeyNotFoundException($"Bundle {Name} has no asset '{location}'.");
        return new ReadOnlyMemory<byte>(_data, (int)offset, (int)length);
    }
}
