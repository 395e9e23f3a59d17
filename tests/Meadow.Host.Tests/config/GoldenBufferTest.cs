/*
 * Checks the generated table accessors against binary fixtures, so that reading is tested
 * independently of this project's own writer. Each test loads a file through ConfigFixtures, opens
 * it and compares fields, with care for the difference between an absent and an empty string. Rows
 * turns a language table into plain records, which lets buffers from different encoders be
 * compared by content; other test classes call it too.
 */
using cfg;
using Google.FlatBuffers;

namespace Meadow.Host.Tests.config;

/// <summary>Buffers encoded by flatc from fixtures/*.json (see fixtures/make-fixtures.sh), read back field by field.</summary>
public sealed class GoldenBufferTest
{
    [Fact]
    public void Item_table_from_flatc_reads_every_field()
    {
        Item.ValidateVersion();
        ItemTbItem table = ConfigTables.OpenItemTable(ConfigFixtures.Read("item_table.bin"));
        Assert.Equal(2, table.DataListLength);

        Item full = table.DataList(0)!.Value;
        Assert.Equal(1001, full.Id);
        Assert.Equal("铁剑", full.Name);
        // The array and the segment must both hold the bare UTF-8 bytes, without length prefix or
        // terminator.
        Assert.Equal("铁剑"u8.ToArray(), full.GetNameArray());
        Assert.Equal("铁剑"u8.ToArray(), full.GetNameBytes()!.Value.ToArray());
        Assert.Equal("", full.Desc);
        Assert.Equal(250, full.Price);
        Assert.Equal(1002, full.UpgradeToItemId);
        Assert.Equal(long.MaxValue, full.ExpireTime);
        Assert.True(full.BatchUseable);
        Assert.Equal(ItemEQuality.ItemEQuality_PURPLE, full.Quality);
        Assert.Equal((7, 3), (full.ExchangeStream!.Value.Id, full.ExchangeStream.Value.Num));
        Assert.Equal(2, full.ExchangeListLength);
        Assert.Equal((1, 10), (full.ExchangeList(0)!.Value.Id, full.ExchangeList(0)!.Value.Num));
        Assert.Equal((2, -20), (full.ExchangeList(1)!.Value.Id, full.ExchangeList(1)!.Value.Num));
        Assert.Equal((9, int.MaxValue), (full.ExchangeColumn!.Value.Id, full.ExchangeColumn.Value.Num));

        // The second row covers the other ends: absent strings read as null where row 0's empty
        // Desc reads as "", numbers reach their minimum, and an empty list has length 0. The
        // required nested tables are still present and read as zeros.
        Item sparse = table.DataList(1)!.Value;
        Assert.Equal(-5, sparse.Id);
        Assert.Null(sparse.Name);
        Assert.Null(sparse.GetNameBytes());
        Assert.Null(sparse.Desc);
        Assert.Equal(0, sparse.Price);
        Assert.Equal(long.MinValue, sparse.ExpireTime);
        Assert.False(sparse.BatchUseable);
        Assert.Equal(ItemEQuality.__GENERATE_DEFAULT_VALUE, sparse.Quality);
        Assert.Equal((0, 0), (sparse.ExchangeStream!.Value.Id, sparse.ExchangeStream.Value.Num));
        Assert.Equal(0, sparse.ExchangeListLength);
        Assert.Equal(int.MinValue, sparse.ExchangeColumn!.Value.Num);
    }

    [Fact]
    public void Language_table_from_flatc_tells_absent_from_empty()
    {
        TxtTbLanguage.ValidateVersion();
        TxtTbLanguage table = ConfigTables.OpenLanguageTable(ConfigFixtures.Read("language_table.bin"));
        Assert.Equal(3, table.DataListLength);

        Language full = table.DataList(0)!.Value;
        Assert.Equal((1, "加载完成！", "Loading completed!", "Betöltés befejezve!"), (full.Id, full.Zh, full.En, full.Hu));

        Language noHu = table.DataList(1)!.Value;
        Assert.Equal((2, "立即更新", "Update Now"), (noHu.Id, noHu.Zh, noHu.En));
        Assert.Null(noHu.Hu);
        Assert.Null(noHu.GetHuArray());

        Language empty = table.DataList(2)!.Value;
        Assert.Equal(("", "", ""), (empty.Zh, empty.En, empty.Hu));
        // An empty string yields an empty array, while the absent one above yields null.
        Assert.Empty(empty.GetHuArray()!);
    }

    [Fact]
    public void Our_writer_and_flatc_agree_on_the_sample_rows()
    {
        byte[] ours = LanguageTableWriter.Build(
        [
            new LanguageRow(1, "加载完成！", "Loading completed!", "Betöltés befejezve!"),
            new LanguageRow(2, "立即更新", "Update Now", null),
            new LanguageRow(3, "", "", ""),
        ]);

        // Rows are compared instead of bytes, because two encoders may lay out the same content
        // differently and both be valid.
        Assert.Equal(Rows(ConfigFixtures.Read("language_table.bin")), Rows(ours));
    }

    /// <summary>
    /// Absent columns stay null in the records, so comparing two results also detects null against
    /// "".
    /// </summary>
    internal static List<LanguageRow> Rows(byte[] bytes)
    {
        TxtTbLanguage table = ConfigTables.OpenLanguageTable(bytes);
        var rows = new List<LanguageRow>();
        for (int i = 0; i < table.DataListLength; i++)
        {
            Language row = table.DataList(i)!.Value;
            rows.Add(new LanguageRow(row.Id, row.Zh, row.En, row.Hu));
        }

        return rows;
    }

    [Fact]
    public void Root_accessor_reuses_a_given_object_and_respects_the_buffer_position()
    {
        byte[] golden = ConfigFixtures.Read("language_table.bin");
        // Eight leading zero bytes put the table at position 8. Offsets in the buffer are
        // relative, so they still hold, and a multiple of 4 keeps 32-bit values aligned; an
        // accessor that started at byte 0 would fail.
        byte[] shifted = new byte[golden.Length + 8];
        golden.CopyTo(shifted, 8);
        var bb = new ByteBuffer(shifted, 8);

        Assert.True(TxtTbLanguage.TryGetRootAsTxtTbLanguage(bb, out TxtTbLanguage table));
        Assert.Equal(3, TxtTbLanguage.GetRootAsTxtTbLanguage(bb, table).DataListLength);
    }
}
