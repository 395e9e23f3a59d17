using Google.FlatBuffers;

namespace cfg;

/// <summary>
/// Checks that a buffer is a well-formed table tree before any accessor reads it: every offset, vtable, field,
/// string (with its terminator) and vector lies inside the buffer and is aligned, required fields are present, and
/// nesting and table counts stay bounded. Used instead of the runtime's verifier, which narrows positions to 16 bits
/// (beyond 32 KB it prints each overflow to the console and passes the field unchecked). One instance per buffer and
/// thread; the per-table functions are the XxxVerify classes beside the accessors.
/// </summary>
internal sealed class TableVerifier
{
    private const int MaxDepth = 64;
    private const int MaxTables = 1_000_000;

    private readonly ByteBuffer _bb;
    private readonly long _start;
    private readonly long _end;
    private int _depth;
    private int _tables;

    private TableVerifier(ByteBuffer bb)
    {
        _bb = bb;
        _start = bb.Position;
        _end = bb.Length;
    }

    /// <summary>Verifies a plain (not size-prefixed) buffer whose root table <paramref name="verifyRoot"/> checks.</summary>
    public static bool VerifyBuffer(ByteBuffer bb, Func<TableVerifier, long, bool> verifyRoot)
    {
        ArgumentNullException.ThrowIfNull(bb);
        var verifier = new TableVerifier(bb);
        try
        {
            return verifier.Indirect(verifier._start, out long root) && verifyRoot(verifier, root);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Opens a table: its vtable and inline data must lie in the buffer.</summary>
    public bool TableStart(long table, out TableRef t)
    {
        t = default;
        if (++_depth > MaxDepth || ++_tables > MaxTables || !Inside(table, 4) || !Aligned(table, 4))
        {
            return false;
        }

        long vtable = table - _bb.GetInt((int)table);
        if (!Inside(vtable, 4) || !Aligned(vtable, 2))
        {
            return false;
        }

        // Accessors read the vtable's size and field offsets as signed 16-bit values: 0x8000 and up would be
        // misread there, so they are refused here. The table's own size is only read by this verifier.
        int vtableSize = _bb.GetShort((int)vtable);
        int tableSize = (ushort)_bb.GetShort((int)vtable + 2);
        if (vtableSize < 4 || (vtableSize & 1) != 0 || !Inside(vtable, vtableSize) || tableSize < 4 || !Inside(table, tableSize))
        {
            return false;
        }

        t = new TableRef(table, vtable, vtableSize, tableSize);
        return true;
    }

    public bool TableEnd()
    {
        _depth--;
        return true;
    }

    /// <summary>An inline scalar of <paramref name="size"/> bytes (also its alignment).</summary>
    public bool Scalar(in TableRef t, int field, int size)
    {
        int at = FieldOffset(t, field);
        return at == 0 || (at > 0 && at + size <= t.TableSize && Aligned(t.Table + at, size));
    }

    public bool String(in TableRef t, int field, bool required)
    {
        if (!Reference(t, field, required, out long target, out bool present))
        {
            return false;
        }

        if (!present)
        {
            return true;
        }

        if (!Inside(target, 4) || !Aligned(target, 4))
        {
            return false;
        }

        long length = (uint)_bb.GetInt((int)target);
        return Inside(target + 4, length + 1) && _bb.Get((int)(target + 4 + length)) == 0;
    }

    public bool Table(in TableRef t, int field, bool required, Func<TableVerifier, long, bool> verify)
    {
        if (!Reference(t, field, required, out long target, out bool present))
        {
            return false;
        }

        return !present || verify(this, target);
    }

    public bool VectorOfTables(in TableRef t, int field, bool required, Func<TableVerifier, long, bool> verify)
    {
        if (!Reference(t, field, required, out long vector, out bool present))
        {
            return false;
        }

        if (!present)
        {
            return true;
        }

        if (!Inside(vector, 4) || !Aligned(vector, 4))
        {
            return false;
        }

        long count = (uint)_bb.GetInt((int)vector);
        if (!Inside(vector + 4, count * 4))
        {
            return false;
        }

        for (long i = 0; i < count; i++)
        {
            if (!Indirect(vector + 4 + (i * 4), out long element) || !verify(this, element))
            {
                return false;
            }
        }

        return true;
    }

    private bool Reference(in TableRef t, int field, bool required, out long target, out bool present)
    {
        target = 0;
        int at = FieldOffset(t, field);
        present = at != 0;
        if (!present)
        {
            return !required;
        }

        return at > 0 && at + 4 <= t.TableSize && Indirect(t.Table + at, out target);
    }

    /// <summary>Follows the unsigned offset stored at <paramref name="at"/>; it may not be 0 and must land in the buffer.</summary>
    private bool Indirect(long at, out long target)
    {
        target = 0;
        if (!Inside(at, 4) || !Aligned(at, 4))
        {
            return false;
        }

        long offset = (uint)_bb.GetInt((int)at);
        target = at + offset;
        return offset != 0 && Inside(target, 1);
    }

    private int FieldOffset(in TableRef t, int field) =>
        field + 2 <= t.VTableSize ? _bb.GetShort((int)(t.VTable + field)) : 0;

    private bool Inside(long at, long size) => size >= 0 && at >= _start && at + size <= _end;

    private bool Aligned(long at, int align) => ((at - _start) & (align - 1)) == 0;

    /// <summary>A table being verified: where it and its vtable are, and their sizes.</summary>
    public readonly record struct TableRef(long Table, long VTable, int VTableSize, int TableSize);
}
