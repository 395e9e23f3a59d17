/*
 * Reads, builds and verifies a FlatBuffers table of two ints, which Item holds both singly and in
 * a list. ItemItemExchangeVerify checks it as a root through TryGetRootAsItemItemExchange, and as
 * a nested record when ItemVerify calls it.
 */
using Google.FlatBuffers;

namespace cfg;

/// <summary>An exchange record of an item (id and amount). Accessors read the buffer they were taken from; any thread.</summary>
public struct ItemItemExchange : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public static void ValidateVersion() => FlatBufferConstants.FLATBUFFERS_25_2_10();

    public static ItemItemExchange GetRootAsItemItemExchange(ByteBuffer _bb) => GetRootAsItemItemExchange(_bb, new ItemItemExchange());

    public static ItemItemExchange GetRootAsItemItemExchange(ByteBuffer _bb, ItemItemExchange obj) => obj.__assign(_bb.GetInt(_bb.Position) + _bb.Position, _bb);

    /// <summary>Verifies the buffer, then opens it; false for a corrupt or truncated buffer.</summary>
    public static bool TryGetRootAsItemItemExchange(ByteBuffer _bb, out ItemItemExchange table)
    {
        table = default;
        if (!VerifyItemItemExchange(_bb))
        {
            return false;
        }

        table = GetRootAsItemItemExchange(_bb);
        return true;
    }

    public static bool VerifyItemItemExchange(ByteBuffer _bb) => TableBuilderChecks.Verify(_bb, ItemItemExchangeVerify.Verify);

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public ItemItemExchange __assign(int _i, ByteBuffer _bb)
    {
        __init(_i, _bb);
        return this;
    }

    public int Id
    {
        get
        {
            int o = __p.__offset(4);
            // An absent field and a value of 0 look the same to the caller, because AddId normally
            // leaves a 0 out.
            return o != 0 ? __p.bb.GetInt(o + __p.bb_pos) : 0;
        }
    }

    public int Num
    {
        get
        {
            int o = __p.__offset(6);
            return o != 0 ? __p.bb.GetInt(o + __p.bb_pos) : 0;
        }
    }

    public static Offset<ItemItemExchange> CreateItemItemExchange(FlatBufferBuilder builder, int id = 0, int num = 0)
    {
        builder.StartTable(2);
        // The slot number decides where the vtable records a field, so the order of the Add calls
        // does not change what is read back.
        AddNum(builder, num);
        AddId(builder, id);
        return EndItemItemExchange(builder);
    }

    public static void StartItemItemExchange(FlatBufferBuilder builder) => builder.StartTable(2);

    public static void AddId(FlatBufferBuilder builder, int id) => builder.AddInt(0, id, 0);

    public static void AddNum(FlatBufferBuilder builder, int num) => builder.AddInt(1, num, 0);

    /// <summary>
    /// Neither field is required, so there is nothing to check after EndTable.
    /// </summary>
    public static Offset<ItemItemExchange> EndItemItemExchange(FlatBufferBuilder builder) => new(builder.EndTable());
}

internal static class ItemItemExchangeVerify
{
    /// <summary>
    /// A record with both values 0 normally has a bare 4-byte vtable. Offsets 4 and 6 then lie past
    /// its end, count as absent and pass.
    /// </summary>
    public static bool Verify(TableVerifier v, long tablePos) =>
        v.TableStart(tablePos, out TableVerifier.TableRef t)
        && v.Scalar(t, 4, 4)
        && v.Scalar(t, 6, 4)
        && v.TableEnd();
}
