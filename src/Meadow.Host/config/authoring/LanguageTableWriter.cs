using Google.FlatBuffers;

namespace cfg;

/// <summary>Builds language table buffers (plain form, no size prefix, no file identifier). Any thread.</summary>
public static class LanguageTableWriter
{
    /// <summary>Writes <paramref name="rows"/> in the given order and returns the finished buffer's bytes.</summary>
    public static byte[] Build(IReadOnlyList<LanguageRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var builder = new FlatBufferBuilder(1024 + (rows.Count * 64));
        var offsets = new Offset<Language>[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            LanguageRow row = rows[i] ?? throw new ArgumentException($"Row {i} is null.", nameof(rows));
            StringOffset zh = Text(builder, row.Zh);
            StringOffset en = Text(builder, row.En);
            StringOffset hu = Text(builder, row.Hu);
            offsets[i] = Language.CreateLanguage(builder, row.Id, zh, en, hu);
        }

        VectorOffset list = TxtTbLanguage.CreateDataListVector(builder, offsets);
        TxtTbLanguage.FinishTxtTbLanguageBuffer(builder, TxtTbLanguage.CreateTxtTbLanguage(builder, list));
        return builder.SizedByteArray();
    }

    // An unset offset leaves the field out, which readers see as null.
    private static StringOffset Text(FlatBufferBuilder builder, string? text) =>
        text is null ? default : builder.CreateString(text);
}
