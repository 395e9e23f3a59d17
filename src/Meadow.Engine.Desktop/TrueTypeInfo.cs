/*
 * Reads the table directory of a TrueType file, picks one Unicode cmap subtable and keeps the file
 * bytes with that subtable's offset. Parse does the choosing and throws InvalidDataException when
 * the file is too short, is a collection or lacks a needed table. HasGlyph then searches the raw
 * bytes on each call, so no map of code points is built. Numbers in the file are big-endian.
 */
using System.Buffers.Binary;

namespace Meadow.Engine.Desktop;

/// <summary>
/// What the font chain needs to know of a TrueType file before the rasteriser sees it: which code points it
/// maps to a glyph (cmap formats 4 and 12) and its vertical metrics (hhea). Collections (.ttc) are refused.
/// </summary>
internal sealed class TrueTypeInfo
{
    /// <summary>
    /// The caller's array itself, not a copy: HasGlyph reads it on each call, so it must not change
    /// after Parse.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Offset from the start of the file, not from the cmap table.
    /// </summary>
    private readonly int _cmap;
    private readonly int _format;

    private TrueTypeInfo(byte[] data, int cmapSubtable, int format, int ascent, int descent, int unitsPerEm)
    {
        UnitsPerEm = unitsPerEm;
        _data = data;
        _cmap = cmapSubtable;
        _format = format;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>Font units per em (head table); 0 when absent.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascender in font units (above the baseline, positive).</summary>
    public int Ascent { get; }

    /// <summary>Descender in font units (below the baseline, negative).</summary>
    public int Descent { get; }

    public static TrueTypeInfo Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12)
        {
            throw new InvalidDataException("The font file is too short.");
        }

        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366)
        {
            throw new InvalidDataException("Font collections (.ttc) are not supported; use a single .ttf face.");
        }

        int tables = U16(data, 4);
        int cmap = -1;
        int hhea = -1;
        int head = -1;
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the tag at 0 and the table's file
            // offset at 8; record 2 starts at 44.
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length)
            {
                break;
            }

            uint t = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            if (t == 0x636D6170)
            {
                cmap = offset;
            }
            else if (t == 0x68686561)
            {
                hhea = offset;
            }
            else if (t == 0x68656164)
            {
                head = offset;
            }
        }

        // The 8 bytes reach past the ascent at 4 and the descent at 6. A missing head table is
        // accepted and leaves UnitsPerEm at 0.
        if (cmap < 0 || hhea < 0 || hhea + 8 > data.Length)
        {
            throw new InvalidDataException("The font has no cmap or hhea table.");
        }

        int best = -1;
        int bestFormat = 0;
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, so its position is added.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            if (sub + 2 > data.Length)
            {
                continue;
            }

            int format = U16(data, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            // Format 12 wins in whatever order the records come, as format 4 stops at 0xFFFF;
            // within one format the later record wins.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = sub;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode cmap of format 4 or 12.");
        }

        short ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int unitsPerEm = head >= 0 ? U16(data, head + 18) : 0;
        return new TrueTypeInfo(data, best, bestFormat, ascent, descent, unitsPerEm);
    }

    /// <summary>True when the font maps <paramref name="codePoint"/> to a real glyph.</summary>
    public bool HasGlyph(int codePoint)
    {
        byte[] d = _data;
        if (_format == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(_cmap + 12));
            int lo = 0;
            int hi = (int)groups - 1;
            // Binary search, which relies on the groups being sorted by code point; each holds
            // start, end and first glyph in 12 bytes.
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = _cmap + 16 + mid * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 4));
                if ((uint)codePoint < start)
                {
                    hi = mid - 1;
                }
                else if ((uint)codePoint > end)
                {
                    lo = mid + 1;
                }
                else
                {
                    // Glyphs run on from the group's first: start 0x4E00 with glyph 100 gives 105
                    // for 0x4E05. Glyph 0 means missing.
                    return BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(g + 8)) + (uint)codePoint - start != 0;
                }
            }

            return false;
        }

        if (codePoint > 0xFFFF)
        {
            return false;
        }

        // Twice the segment count, hence the byte length of each parallel array. The extra 2 skips
        // padding after the end codes: with 8, the arrays start at 14, 24, 32 and 40 within the
        // subtable.
        int segX2 = U16(d, _cmap + 6);
        int ends = _cmap + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(d, ends + i * 2);
            if (codePoint > end)
            {
                continue;
            }

            int start = U16(d, starts + i * 2);
            // End codes ascend, so the first segment ending at or after the code point is the only
            // candidate; starting above it means a gap.
            if (codePoint < start)
            {
                return false;
            }

            int delta = U16(d, deltas + i * 2);
            int rangeAt = rangeOffsets + i * 2;
            int range = U16(d, rangeAt);
            if (range == 0)
            {
                // The sum wraps at 16 bits, which lets a delta act as negative: 0x41 + 0xFFE3
                // gives glyph 0x24.
                return ((codePoint + delta) & 0xFFFF) != 0;
            }

            // The range offset counts bytes from its own position in the file, hence rangeAt as
            // the base.
            int addr = rangeAt + range + (codePoint - start) * 2;
            return addr + 2 <= d.Length && U16(d, addr) != 0;
        }

        return false;
    }

    /// <summary>
    /// Gives 0 past the end of the data, so a cut-off table reads as empty instead of throwing.
    /// </summary>
    private static int U16(byte[] d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) : 0;
}
