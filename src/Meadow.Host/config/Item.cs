/*
 * Reads, builds and verifies one FlatBuffers table of eleven fields. The struct holds just a
 * buffer and a position, so a property looks its field up in the table's vtable whenever it is
 * read. TryGetRootAsItem runs ItemVerify before it hands out an accessor. To write a row, finish
 * its strings, vectors and nested tables first, then call StartItem, the Add methods and EndItem,
 * or let CreateItem do those three steps. Readers, Add methods and ItemVerify must agree on where
 * each field sits.
 */
using Google.FlatBuffers;

namespace cfg;

/// <summary>
/// One row of the item table. Absent scalars read as their defaults (0, false, the default quality); absent strings
/// and nested tables read as null. Accessors read the buffer they were taken from; any thread.
/// </summary>
public struct Item : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    /// <summary>
    /// Does nothing useful at run time: naming the version method makes the build fail against
    /// another runtime version.
    /// </summary>
    public static void ValidateVersion() => FlatBufferConstants.FLATBUFFERS_25_2_10();

    public static Item GetRootAsItem(ByteBuffer _bb) => GetRootAsItem(_bb, new Item());

    /// <summary>
    /// The buffer starts with an offset relative to its own place: 16 stored at position 0 puts the
    /// table at 16. Nothing is checked here. obj is a copy, so the caller must use the returned
    /// value.
    /// </summary>
    public static Item GetRootAsItem(ByteBuffer _bb, Item obj) => obj.__assign(_bb.GetInt(_bb.Position) + _bb.Position, _bb);

    /// <summary>Verifies the buffer, then opens it; false for a corrupt or truncated buffer.</summary>
    public static bool TryGetRootAsItem(ByteBuffer _bb, out Item table)
    {
        // A failed check leaves the caller a default accessor, which has no buffer to read.
        table = default;
        if (!VerifyItem(_bb))
        {
            return false;
        }

        table = GetRootAsItem(_bb);
        return true;
    }

    public static bool VerifyItem(ByteBuffer _bb) => TableBuilderChecks.Verify(_bb, ItemVerify.Verify);

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public Item __assign(int _i, ByteBuffer _bb)
    {
        __init(_i, _bb);
        return this;
    }

    /// <summary>
    /// Field n has vtable offset 4 + 2n, so Id, Name and Desc (fields 0, 1 and 2) are at 4, 6 and
    /// 8.
    /// </summary>
    public int Id => Int(4);

    public string? Name => String(6);

    /// <summary>
    /// A view of the text's UTF-8 bytes inside the buffer, not a copy; null when the field is
    /// absent.
    /// </summary>
    public ArraySegment<byte>? GetNameBytes() => __p.__vector_as_arraysegment(6);

    /// <summary>
    /// Copies the bytes into a new array on each call.
    /// </summary>
    public byte[]? GetNameArray() => __p.__vector_as_array<byte>(6);

    public string? Desc => String(8);

    public ArraySegment<byte>? GetDescBytes() => __p.__vector_as_arraysegment(8);

    public byte[]? GetDescArray() => __p.__vector_as_array<byte>(8);

    public int Price => Int(10);

    public int UpgradeToItemId => Int(12);

    public long ExpireTime
    {
        get
        {
            int o = __p.__offset(14);
            // o is the field's distance from the table start, taken from the vtable; 0 means the
            // field was not stored.
            return o != 0 ? __p.bb.GetLong(o + __p.bb_pos) : 0L;
        }
    }

    public bool BatchUseable
    {
        get
        {
            int o = __p.__offset(16);
            return o != 0 && __p.bb.Get(o + __p.bb_pos) != 0;
        }
    }

    public ItemEQuality Quality
    {
        get
        {
            int o = __p.__offset(18);
            // The cast has no range check, and ItemVerify looks only at the field's place and
            // size, so a number without an enum member comes through unchanged.
            return o != 0 ? (ItemEQuality)__p.bb.GetInt(o + __p.bb_pos) : ItemEQuality.__GENERATE_DEFAULT_VALUE;
        }
    }

    /// <summary>
    /// Required: EndItem throws without it and ItemVerify rejects the buffer, so a verified row
    /// does not give null here.
    /// </summary>
    public ItemItemExchange? ExchangeStream => Nested(20);

    /// <summary>Exchange record <paramref name="j"/>; valid only below <see cref="ExchangeListLength"/>.</summary>
    public ItemItemExchange? ExchangeList(int j)
    {
        int o = __p.__offset(22);
        // Elements are 4-byte offsets, so j = 2 reads 8 bytes past the first one; __indirect then
        // adds the offset found there to its own position.
        return o != 0 ? new ItemItemExchange().__assign(__p.__indirect(__p.__vector(o) + (j * 4)), __p.bb) : null;
    }

    public int ExchangeListLength
    {
        get
        {
            int o = __p.__offset(22);
            return o != 0 ? __p.__vector_len(o) : 0;
        }
    }

    public ItemItemExchange? ExchangeColumn => Nested(24);

    /// <summary>
    /// The three exchange offsets default to 0, which stores no field, so leaving one out makes
    /// EndItem throw InvalidOperationException.
    /// </summary>
    public static Offset<Item> CreateItem(
        FlatBufferBuilder builder,
        int id = 0,
        StringOffset nameOffset = default,
        StringOffset descOffset = default,
        int price = 0,
        int upgrade_to_item_id = 0,
        long expire_time = 0,
        bool batch_useable = false,
        ItemEQuality quality = ItemEQuality.__GENERATE_DEFAULT_VALUE,
        Offset<ItemItemExchange> exchange_streamOffset = default,
        VectorOffset exchange_listOffset = default,
        Offset<ItemItemExchange> exchange_columnOffset = default)
    {
        // Largest fields first, as the compiler orders them, so the table packs without padding.
        builder.StartTable(11);
        AddExpireTime(builder, expire_time);
        AddExchangeColumn(builder, exchange_columnOffset);
        AddExchangeList(builder, exchange_listOffset);
        AddExchangeStream(builder, exchange_streamOffset);
        AddQuality(builder, quality);
        AddUpgradeToItemId(builder, upgrade_to_item_id);
        AddPrice(builder, price);
        AddDesc(builder, descOffset);
        AddName(builder, nameOffset);
        AddId(builder, id);
        AddBatchUseable(builder, batch_useable);
        return EndItem(builder);
    }

    /// <summary>
    /// Eleven slots, 0 to 10. A new field must raise the number here and in CreateItem.
    /// </summary>
    public static void StartItem(FlatBufferBuilder builder) => builder.StartTable(11);

    /// <summary>
    /// The first argument is the slot, not the vtable offset: slot 0 is read at offset 4. A value
    /// equal to the last argument is normally not stored, so that default must match what the
    /// getter returns for an absent field.
    /// </summary>
    public static void AddId(FlatBufferBuilder builder, int id) => builder.AddInt(0, id, 0);

    public static void AddName(FlatBufferBuilder builder, StringOffset nameOffset) => builder.AddOffset(1, nameOffset.Value, 0);

    public static void AddDesc(FlatBufferBuilder builder, StringOffset descOffset) => builder.AddOffset(2, descOffset.Value, 0);

    public static void AddPrice(FlatBufferBuilder builder, int price) => builder.AddInt(3, price, 0);

    public static void AddUpgradeToItemId(FlatBufferBuilder builder, int upgradeToItemId) => builder.AddInt(4, upgradeToItemId, 0);

    public static void AddExpireTime(FlatBufferBuilder builder, long expireTime) => builder.AddLong(5, expireTime, 0);

    public static void AddBatchUseable(FlatBufferBuilder builder, bool batchUseable) => builder.AddBool(6, batchUseable, false);

    public static void AddQuality(FlatBufferBuilder builder, ItemEQuality quality) => builder.AddInt(7, (int)quality, 0);

    public static void AddExchangeStream(FlatBufferBuilder builder, Offset<ItemItemExchange> exchangeStreamOffset) => builder.AddOffset(8, exchangeStreamOffset.Value, 0);

    public static void AddExchangeList(FlatBufferBuilder builder, VectorOffset exchangeListOffset) => builder.AddOffset(9, exchangeListOffset.Value, 0);

    /// <summary>
    /// A null array converts to an empty span and writes a vector of length 0, which still counts
    /// as present for EndItem.
    /// </summary>
    public static VectorOffset CreateExchangeListVector(FlatBufferBuilder builder, Offset<ItemItemExchange>[] data) =>
        TableBuilderChecks.CreateOffsetVector<ItemItemExchange>(builder, data);

    public static VectorOffset CreateExchangeListVectorBlock(FlatBufferBuilder builder, Offset<ItemItemExchange>[] data) =>
        TableBuilderChecks.CreateOffsetVector<ItemItemExchange>(builder, data);

    public static VectorOffset CreateExchangeListVectorBlock(FlatBufferBuilder builder, ArraySegment<Offset<ItemItemExchange>> data) =>
        TableBuilderChecks.CreateOffsetVector<ItemItemExchange>(builder, data);

    /// <summary>Refused: raw bytes cannot hold position-relative table offsets.</summary>
    public static VectorOffset CreateExchangeListVectorBlock(FlatBufferBuilder builder, IntPtr dataPtr, int sizeInBytes) =>
        throw TableBuilderChecks.RawOffsetBlock(nameof(ItemItemExchange));

    /// <summary>
    /// For adding elements by hand: the builder fills its buffer from the end, so add them last to
    /// first and close with its EndVector.
    /// </summary>
    public static void StartExchangeListVector(FlatBufferBuilder builder, int numElems) => builder.StartVector(4, numElems, 4);

    public static void AddExchangeColumn(FlatBufferBuilder builder, Offset<ItemItemExchange> exchangeColumnOffset) => builder.AddOffset(10, exchangeColumnOffset.Value, 0);

    public static Offset<Item> EndItem(FlatBufferBuilder builder)
    {
        int o = builder.EndTable();
        // These are vtable offsets: 20, 22 and 24 belong to slots 8, 9 and 10. Required reads the
        // finished vtable, so it must follow EndTable.
        TableBuilderChecks.Required(builder, o, 20);
        TableBuilderChecks.Required(builder, o, 22);
        TableBuilderChecks.Required(builder, o, 24);
        return new Offset<Item>(o);
    }

    private int Int(int vtableOffset)
    {
        int o = __p.__offset(vtableOffset);
        return o != 0 ? __p.bb.GetInt(o + __p.bb_pos) : 0;
    }

    private string? String(int vtableOffset)
    {
        int o = __p.__offset(vtableOffset);
        // Decodes the text into a new string on each call; keep the result when it is needed
        // repeatedly.
        return o != 0 ? __p.__string(o + __p.bb_pos) : null;
    }

    private ItemItemExchange? Nested(int vtableOffset)
    {
        int o = __p.__offset(vtableOffset);
        return o != 0 ? new ItemItemExchange().__assign(__p.__indirect(o + __p.bb_pos), __p.bb) : null;
    }
}

internal static class ItemVerify
{
    /// <summary>
    /// Stops at the first failing check. Numbers are vtable offsets, then byte sizes for scalars;
    /// true marks a required field. TableEnd undoes the depth that TableStart added, so it must
    /// stay last.
    /// </summary>
    public static bool Verify(TableVerifier v, long tablePos) =>
        v.TableStart(tablePos, out TableVerifier.TableRef t)
        && v.Scalar(t, 4, 4)
        && v.String(t, 6, false)
        && v.String(t, 8, false)
        && v.Scalar(t, 10, 4)
        && v.Scalar(t, 12, 4)
        && v.Scalar(t, 14, 8)
        && v.Scalar(t, 16, 1)
        && v.Scalar(t, 18, 4)
        && v.Table(t, 20, true, ItemItemExchangeVerify.Verify)
        && v.VectorOfTables(t, 22, true, ItemItemExchangeVerify.Verify)
        && v.Table(t, 24, true, ItemItemExchangeVerify.Verify)
        && v.TableEnd();
}
