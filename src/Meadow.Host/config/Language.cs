/*
 * Reads, builds and verifies one FlatBuffers row: an int id and three optional strings. Properties
 * look their field up in the vtable on each read, and TryGetRootAsLanguage runs LanguageVerify
 * first. To write a row, create its strings in the builder before StartLanguage or CreateLanguage,
 * because the builder cannot write a string inside an open table.
 */
using Google.FlatBuffers;

namespace cfg;

/// <summary>
/// One row of the language table: an id and its text in Chinese, English and Hungarian. An absent column reads as
/// null, never as an empty text. Accessors read the buffer they were taken from; any thread.
/// </summary>
public struct Language : IFlatbufferObject
{
    private Table __p;

    public ByteBuffer ByteBuffer => __p.bb;

    public static void ValidateVersion() => FlatBufferConstants.FLATBUFFERS_25_2_10();

    public static Language GetRootAsLanguage(ByteBuffer _bb) => GetRootAsLanguage(_bb, new Language());

    /// <summary>
    /// Trusts the offset stored at the buffer's position; TryGetRootAsLanguage is the form that
    /// verifies first.
    /// </summary>
    public static Language GetRootAsLanguage(ByteBuffer _bb, Language obj) => obj.__assign(_bb.GetInt(_bb.Position) + _bb.Position, _bb);

    /// <summary>Verifies the buffer, then opens it; false for a corrupt or truncated buffer.</summary>
    public static bool TryGetRootAsLanguage(ByteBuffer _bb, out Language table)
    {
        table = default;
        if (!VerifyLanguage(_bb))
        {
            return false;
        }

        table = GetRootAsLanguage(_bb);
        return true;
    }

    public static bool VerifyLanguage(ByteBuffer _bb) => TableBuilderChecks.Verify(_bb, LanguageVerify.Verify);

    public void __init(int _i, ByteBuffer _bb) => __p = new Table(_i, _bb);

    public Language __assign(int _i, ByteBuffer _bb)
    {
        __init(_i, _bb);
        return this;
    }

    public int Id
    {
        get
        {
            int o = __p.__offset(4);
            // A row whose id was never set also reads as 0.
            return o != 0 ? __p.bb.GetInt(o + __p.bb_pos) : 0;
        }
    }

    /// <summary>
    /// An empty text created in the builder has an offset of its own and reads as "", while an
    /// offset left at 0 stores no field and reads as null.
    /// </summary>
    public string? Zh => String(6);

    /// <summary>
    /// Shares the buffer's memory; GetZhArray returns a copy instead.
    /// </summary>
    public ArraySegment<byte>? GetZhBytes() => __p.__vector_as_arraysegment(6);

    public byte[]? GetZhArray() => __p.__vector_as_array<byte>(6);

    public string? En => String(8);

    public ArraySegment<byte>? GetEnBytes() => __p.__vector_as_arraysegment(8);

    public byte[]? GetEnArray() => __p.__vector_as_array<byte>(8);

    public string? Hu => String(10);

    public ArraySegment<byte>? GetHuBytes() => __p.__vector_as_arraysegment(10);

    public byte[]? GetHuArray() => __p.__vector_as_array<byte>(10);

    public static Offset<Language> CreateLanguage(
        FlatBufferBuilder builder,
        int id = 0,
        StringOffset zhOffset = default,
        StringOffset enOffset = default,
        StringOffset huOffset = default)
    {
        // Four slots: 0 is the id, 1 to 3 are the texts. Each takes 4 bytes in the table, so their
        // order causes no padding between them.
        builder.StartTable(4);
        AddHu(builder, huOffset);
        AddEn(builder, enOffset);
        AddZh(builder, zhOffset);
        AddId(builder, id);
        return EndLanguage(builder);
    }

    public static void StartLanguage(FlatBufferBuilder builder) => builder.StartTable(4);

    public static void AddId(FlatBufferBuilder builder, int id) => builder.AddInt(0, id, 0);

    public static void AddZh(FlatBufferBuilder builder, StringOffset zhOffset) => builder.AddOffset(1, zhOffset.Value, 0);

    public static void AddEn(FlatBufferBuilder builder, StringOffset enOffset) => builder.AddOffset(2, enOffset.Value, 0);

    public static void AddHu(FlatBufferBuilder builder, StringOffset huOffset) => builder.AddOffset(3, huOffset.Value, 0);

    /// <summary>
    /// No field is required, so a row with missing columns ends without an exception.
    /// </summary>
    public static Offset<Language> EndLanguage(FlatBufferBuilder builder) => new(builder.EndTable());

    private string? String(int vtableOffset)
    {
        // The builder trims unset trailing fields: a row with an id, Zh and En but no Hu has a
        // 10-byte vtable, so offset 10 lies outside it and gives 0.
        int o = __p.__offset(vtableOffset);
        return o != 0 ? __p.__string(o + __p.bb_pos) : null;
    }
}

internal static class LanguageVerify
{
    /// <summary>
    /// The offsets 4 to 10 must match the properties above. false lets a column be absent; one that
    /// is present must lie in the buffer and end with a zero byte.
    /// </summary>
    public static bool Verify(TableVerifier v, long tablePos) =>
        v.TableStart(tablePos, out TableVerifier.TableRef t)
        && v.Scalar(t, 4, 4)
        && v.String(t, 6, false)
        && v.String(t, 8, false)
        && v.String(t, 10, false)
        && v.TableEnd();
}
