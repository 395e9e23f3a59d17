/*
 * Reads, builds and verifies the FlatBuffers root table whose single field is a vector of Item
 * rows. Opening with TryGetRootAsItemTbItem walks the whole tree through ItemTbItemVerify and
 * ItemVerify, after which DataListLength and DataList read rows straight from the buffer. To build
 * one, finish the rows, then the vector, then this table.
 */
using Google.FlatBuffers;

namespace cfg;

/// <summary>
/// The item table: a required list of <see cref="Item"/> rows. Open downloaded bytes with
/// <see cref="TryGetRootAsItemTbItem"/> (verifies first) or <see cref="ConfigTables.OpenItemTable"/>.
/// Accessors read the buffer they were taken from; any thread.
/// </summary>
public struct ItemTbItem : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public static void ValidateVersion() => FlatBufferConstants.FLATBUFFERS_25_2_10();

    public static ItemTbItem GetRootAsItemTbItem(ByteBuffer _bb) => GetRootAsItemTbItem(_bb, new ItemTbItem());

    /// <summary>
    /// Follows the root offset without checking it; unverified bytes belong in
    /// TryGetRootAsItemTbItem.
    /// </summary>
    public static ItemTbItem GetRootAsItemTbItem(ByteBuffer _bb, ItemTbItem obj) => obj.__assign(_bb.GetInt(_bb.Position) + _bb.Position, _bb);

    /// <summary>Verifies the buffer, then opens it; false for a corrupt or truncated buffer.</summary>
    public static bool TryGetRootAsItemTbItem(ByteBuffer _bb, out ItemTbItem table)
    {
        table = default;
        if (!VerifyItemTbItem(_bb))
        {
            return false;
        }

        table = GetRootAsItemTbItem(_bb);
        return true;
    }

    public static bool VerifyItemTbItem(ByteBuffer _bb) => TableBuilderChecks.Verify(_bb, ItemTbItemVerify.Verify);

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public ItemTbItem __assign(int _i, ByteBuffer _bb)
    {
        __init(_i, _bb);
        return this;
    }

    /// <summary>Row <paramref name="j"/>; valid only below <see cref="DataListLength"/>.</summary>
    public Item? DataList(int j)
    {
        int o = __p.__offset(4);
        // Finds the 4-byte offset of row j and follows it. The Item returned shares this buffer,
        // so no row data is copied. Null means that the whole list is absent, not that j is out of
        // range.
        return o != 0 ? new Item().__assign(__p.__indirect(__p.__vector(o) + (j * 4)), __p.bb) : null;
    }

    public int DataListLength
    {
        get
        {
            int o = __p.__offset(4);
            // 0 stands for both an absent and an empty list; a verified table can only have the
            // empty one.
            return o != 0 ? __p.__vector_len(o) : 0;
        }
    }

    public static Offset<ItemTbItem> CreateItemTbItem(FlatBufferBuilder builder, VectorOffset data_listOffset = default)
    {
        builder.StartTable(1);
        AddDataList(builder, data_listOffset);
        return EndItemTbItem(builder);
    }

    public static void StartItemTbItem(FlatBufferBuilder builder) => builder.StartTable(1);

    public static void AddDataList(FlatBufferBuilder builder, VectorOffset dataListOffset) => builder.AddOffset(0, dataListOffset.Value, 0);

    /// <summary>
    /// The rows must already be finished in the same builder. A null array gives an empty list.
    /// </summary>
    public static VectorOffset CreateDataListVector(FlatBufferBuilder builder, Offset<Item>[] data) =>
        TableBuilderChecks.CreateOffsetVector<Item>(builder, data);

    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, Offset<Item>[] data) =>
        TableBuilderChecks.CreateOffsetVector<Item>(builder, data);

    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, ArraySegment<Offset<Item>> data) =>
        TableBuilderChecks.CreateOffsetVector<Item>(builder, data);

    /// <summary>Refused: raw bytes cannot hold position-relative table offsets.</summary>
    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, IntPtr dataPtr, int sizeInBytes) =>
        throw TableBuilderChecks.RawOffsetBlock(nameof(Item));

    public static void StartDataListVector(FlatBufferBuilder builder, int numElems) => builder.StartVector(4, numElems, 4);

    public static Offset<ItemTbItem> EndItemTbItem(FlatBufferBuilder builder)
    {
        int o = builder.EndTable();
        // Offset 4 is slot 0. Without a list the vtable is 4 bytes long, so 4 >= 4 makes Required
        // throw; an empty list has an offset and passes.
        TableBuilderChecks.Required(builder, o, 4);
        return new Offset<ItemTbItem>(o);
    }
}

internal static class ItemTbItemVerify
{
    /// <summary>
    /// One bad row fails the whole table. Rows and their exchange records count towards the
    /// verifier's limit of 1,000,000 tables: a row with two list entries uses 5, so 199,999 such
    /// rows plus the root make 999,996.
    /// </summary>
    public static bool Verify(TableVerifier v, long tablePos) =>
        v.TableStart(tablePos, out TableVerifier.TableRef t)
        && v.VectorOfTables(t, 4, true, ItemVerify.Verify)
        && v.TableEnd();
}
