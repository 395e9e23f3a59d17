/*
 * Reads and writes the root table of a FlatBuffers buffer, whose one field is a vector of offsets
 * to Language rows. A reader verifies the bytes, places the struct on the root table and then
 * decodes rows on access through DataList, bounded by DataListLength. A writer works from the
 * inside out: rows first, then the vector of their offsets, then the table, and a Finish call
 * last.
 */
using Google.FlatBuffers;

namespace cfg;

/// <summary>
/// The language table, root type of the schema: a required list of <see cref="Language"/> rows. Open downloaded
/// bytes with <see cref="TryGetRootAsTxtTbLanguage"/> (verifies first) or <see cref="ConfigTables.OpenLanguageTable"/>.
/// Accessors read the buffer they were taken from; any thread.
/// </summary>
public struct TxtTbLanguage : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public static void ValidateVersion() => FlatBufferConstants.FLATBUFFERS_25_2_10();

    public static TxtTbLanguage GetRootAsTxtTbLanguage(ByteBuffer _bb) => GetRootAsTxtTbLanguage(_bb, new TxtTbLanguage());

    /// <summary>
    /// The first four bytes at Position hold the distance to the root table: with Position 0 and a
    /// stored 16, the table starts at 16.
    /// </summary>
    public static TxtTbLanguage GetRootAsTxtTbLanguage(ByteBuffer _bb, TxtTbLanguage obj) => obj.__assign(_bb.GetInt(_bb.Position) + _bb.Position, _bb);

    /// <summary>Verifies the buffer, then opens it; false for a corrupt or truncated buffer.</summary>
    public static bool TryGetRootAsTxtTbLanguage(ByteBuffer _bb, out TxtTbLanguage table)
    {
        // On failure the caller gets a table with no buffer behind it, so the result must be
        // checked before any accessor is used.
        table = default;
        if (!VerifyTxtTbLanguage(_bb))
        {
            return false;
        }

        table = GetRootAsTxtTbLanguage(_bb);
        return true;
    }

    public static bool VerifyTxtTbLanguage(ByteBuffer _bb) => TableBuilderChecks.Verify(_bb, TxtTbLanguageVerify.Verify);

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public TxtTbLanguage __assign(int _i, ByteBuffer _bb)
    {
        __init(_i, _bb);
        return this;
    }

    /// <summary>Row <paramref name="j"/>; valid only below <see cref="DataListLength"/>.</summary>
    public Language? DataList(int j)
    {
        // 4 is the vtable slot of the first field, after two 2-byte header entries; 0 comes back
        // when the field is absent.
        int o = __p.__offset(4);
        // Elements are 4-byte offsets relative to their own position, so row 2 is read 8 bytes
        // past the vector start and then followed with __indirect.
        return o != 0 ? new Language().__assign(__p.__indirect(__p.__vector(o) + (j * 4)), __p.bb) : null;
    }

    public int DataListLength
    {
        get
        {
            int o = __p.__offset(4);
            return o != 0 ? __p.__vector_len(o) : 0;
        }
    }

    public static Offset<TxtTbLanguage> CreateTxtTbLanguage(FlatBufferBuilder builder, VectorOffset data_listOffset = default)
    {
        builder.StartTable(1);
        AddDataList(builder, data_listOffset);
        return EndTxtTbLanguage(builder);
    }

    public static void StartTxtTbLanguage(FlatBufferBuilder builder) => builder.StartTable(1);

    /// <summary>
    /// Field index 0 here is the same field that readers look up at vtable offset 4.
    /// </summary>
    public static void AddDataList(FlatBufferBuilder builder, VectorOffset dataListOffset) => builder.AddOffset(0, dataListOffset.Value, 0);

    public static VectorOffset CreateDataListVector(FlatBufferBuilder builder, Offset<Language>[] data) =>
        TableBuilderChecks.CreateOffsetVector<Language>(builder, data);

    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, Offset<Language>[] data) =>
        TableBuilderChecks.CreateOffsetVector<Language>(builder, data);

    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, ArraySegment<Offset<Language>> data) =>
        TableBuilderChecks.CreateOffsetVector<Language>(builder, data);

    /// <summary>Refused: raw bytes cannot hold position-relative table offsets.</summary>
    public static VectorOffset CreateDataListVectorBlock(FlatBufferBuilder builder, IntPtr dataPtr, int sizeInBytes) =>
        throw TableBuilderChecks.RawOffsetBlock(nameof(Language));

    /// <summary>
    /// FlatBuffers builds vectors back to front, so offsets must be added from the last row to the
    /// first.
    /// </summary>
    public static void StartDataListVector(FlatBufferBuilder builder, int numElems) => builder.StartVector(4, numElems, 4);

    public static Offset<TxtTbLanguage> EndTxtTbLanguage(FlatBufferBuilder builder)
    {
        int o = builder.EndTable();
        TableBuilderChecks.Required(builder, o, 4);
        return new Offset<TxtTbLanguage>(o);
    }

    public static void FinishTxtTbLanguageBuffer(FlatBufferBuilder builder, Offset<TxtTbLanguage> offset) => builder.Finish(offset.Value);

    /// <summary>
    /// The length prefix comes before the root offset, so a reader must move past it before calling
    /// GetRootAsTxtTbLanguage.
    /// </summary>
    public static void FinishSizePrefixedTxtTbLanguageBuffer(FlatBufferBuilder builder, Offset<TxtTbLanguage> offset) => builder.FinishSizePrefixed(offset.Value);
}

internal static class TxtTbLanguageVerify
{
    /// <summary>
    /// The checks stop at the first failure; true marks the list as required, and each row is
    /// checked by LanguageVerify.
    /// </summary>
    public static bool Verify(TableVerifier v, long tablePos) =>
        v.TableStart(tablePos, out TableVerifier.TableRef t)
        && v.VectorOfTables(t, 4, true, LanguageVerify.Verify)
        && v.TableEnd();
}
