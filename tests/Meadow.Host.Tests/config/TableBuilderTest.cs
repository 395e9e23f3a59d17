/*
 * Exercises the generated builder methods for the item and language tables: required fields,
 * defaults, the ways to write a row vector and the size-prefixed finish. Most tests build a buffer
 * in memory and read it back through the accessors or GoldenBufferTest.Rows. The builder sets the
 * order of calls: strings, nested tables and vectors must be complete before the table that refers
 * to them is started.
 */
using cfg;
using Google.FlatBuffers;

namespace Meadow.Host.Tests.config;

public sealed class TableBuilderTest
{
    /// <summary>
    /// The number is the field's place in the vtable, 4 + 2 * slot, since two 16-bit sizes come
    /// first. Slot 8 gives 20, slot 9 gives 22 and slot 10 gives 24.
    /// </summary>
    public static TheoryData<string, int> MissingRequired => new()
    {
        { "exchange_stream", 20 },
        { "exchange_list", 22 },
        // Last slot: the vtable is trimmed after the last set field, so this one needs the length check.
        { "exchange_column", 24 },
    };

    [Theory]
    [MemberData(nameof(MissingRequired))]
    public void Item_without_a_required_field_fails_to_end(string missing, int vtableOffset)
    {
        var b = new FlatBufferBuilder(256);
        // All three children are written even when one will be left out, because nothing else may
        // be built once StartItem has run.
        Offset<ItemItemExchange> stream = ItemItemExchange.CreateItemItemExchange(b, 1, 2);
        VectorOffset list = Item.CreateExchangeListVector(b, [ItemItemExchange.CreateItemItemExchange(b, 3, 4)]);
        Offset<ItemItemExchange> column = ItemItemExchange.CreateItemItemExchange(b, 5, 6);

        Item.StartItem(b);
        Item.AddId(b, 1);
        if (missing != "exchange_stream")
        {
            Item.AddExchangeStream(b, stream);
        }

        if (missing != "exchange_list")
        {
            Item.AddExchangeList(b, list);
        }

        if (missing != "exchange_column")
        {
            Item.AddExchangeColumn(b, column);
        }

        // The missing field is noticed only on ending the table; the Add calls before it succeed
        // in any combination.
        var e = Assert.Throws<InvalidOperationException>(() => Item.EndItem(b));
        Assert.Equal($"FlatBuffers: field {vtableOffset} must be set", e.Message);
    }

    [Fact]
    public void List_tables_without_data_list_fail_to_end()
    {
        var b = new FlatBufferBuilder(64);
        // Called without a vector offset, the create method leaves the field out. Offset 4 is slot
        // 0, the first entry after the two vtable sizes.
        Assert.Equal("FlatBuffers: field 4 must be set", Assert.Throws<InvalidOperationException>(() => TxtTbLanguage.CreateTxtTbLanguage(b)).Message);

        b = new FlatBufferBuilder(64);
        ItemTbItem.StartItemTbItem(b);
        Assert.Equal("FlatBuffers: field 4 must be set", Assert.Throws<InvalidOperationException>(() => ItemTbItem.EndItemTbItem(b)).Message);
    }

    [Fact]
    public void Item_with_defaults_left_out_reads_zero_and_false_and_keeps_64_bit_ends()
    {
        foreach (long expire in new[] { long.MinValue, -1L, long.MaxValue })
        {
            var b = new FlatBufferBuilder(256);
            Offset<ItemItemExchange> stream = ItemItemExchange.CreateItemItemExchange(b);
            // An empty vector still has an offset of its own and so counts as set, which satisfies
            // the required check. The two exchange tables without values do the same.
            VectorOffset list = Item.CreateExchangeListVector(b, []);
            Offset<ItemItemExchange> column = ItemItemExchange.CreateItemItemExchange(b);
            Offset<Item> item = Item.CreateItem(b, id: 7, expire_time: expire, exchange_streamOffset: stream, exchange_listOffset: list, exchange_columnOffset: column);
            VectorOffset rows = ItemTbItem.CreateDataListVector(b, [item]);
            b.Finish(ItemTbItem.CreateItemTbItem(b, rows).Value);

            Item read = ConfigTables.OpenItemTable(b.SizedByteArray()).DataList(0)!.Value;
            // CreateItem was given none of these values, so the accessors must supply the
            // defaults.
            Assert.Equal((0, 0, false, ItemEQuality.__GENERATE_DEFAULT_VALUE), (read.Price, read.UpgradeToItemId, read.BatchUseable, read.Quality));
            Assert.Equal(expire, read.ExpireTime);
            Assert.Null(read.Name);
        }
    }

    [Fact]
    public void Language_rows_with_all_four_fields_and_an_empty_list_build()
    {
        var b = new FlatBufferBuilder(128);
        // The result is dropped: this line only proves that a row with all four fields can be
        // started, filled and ended without an exception.
        StartAndEndLanguage(b, 42, "中", "en", "hu");
        Assert.Empty(GoldenRows(LanguageTableWriter.Build([])));

        byte[] one = LanguageTableWriter.Build([new LanguageRow(42, "中", null, "magyar")]);
        Assert.Equal([new LanguageRow(42, "中", null, "magyar")], GoldenRows(one));
    }

    [Fact]
    public void Vector_block_forms_write_the_same_rows_as_the_offset_form_and_raw_bytes_are_refused()
    {
        // Builds the same two rows each time and leaves only the writing of the row vector to the
        // caller, so a difference in the result must come from the vector form.
        byte[] Build(Func<FlatBufferBuilder, Offset<Language>[], VectorOffset> vector)
        {
            var b = new FlatBufferBuilder(256);
            Offset<Language>[] rows = [StartAndEndLanguage(b, 1, "一", "one", null), StartAndEndLanguage(b, 2, "二", "two", "kettő")];
            TxtTbLanguage.FinishTxtTbLanguageBuffer(b, TxtTbLanguage.CreateTxtTbLanguage(b, vector(b, rows)));
            return b.SizedByteArray();
        }

        List<LanguageRow> expected = [new(1, "一", "one", null), new(2, "二", "two", "kettő")];
        Assert.Equal(expected, GoldenRows(Build(TxtTbLanguage.CreateDataListVector)));
        Assert.Equal(expected, GoldenRows(Build(TxtTbLanguage.CreateDataListVectorBlock)));
        Assert.Equal(expected, GoldenRows(Build((b, rows) => TxtTbLanguage.CreateDataListVectorBlock(b, new ArraySegment<Offset<Language>>(rows)))));
        Assert.Equal(expected, GoldenRows(Build((b, rows) =>
        {
            TxtTbLanguage.StartDataListVector(b, rows.Length);
            // The builder fills its buffer from the end towards the start, so elements are added
            // last to first to be read back in order. A forward loop would return row 2 before row
            // 1.
            for (int i = rows.Length - 1; i >= 0; i--)
            {
                b.AddOffset(rows[i].Value);
            }

            return b.EndVector();
        })));

        // The pointer overloads must throw for both tables, so rows have to be passed as offsets.
        Assert.Throws<NotSupportedException>(() => TxtTbLanguage.CreateDataListVectorBlock(new FlatBufferBuilder(16), IntPtr.Zero, 8));
        Assert.Throws<NotSupportedException>(() => Item.CreateExchangeListVectorBlock(new FlatBufferBuilder(16), IntPtr.Zero, 8));
    }

    [Fact]
    public void Size_prefixed_finish_carries_the_length_before_the_root()
    {
        var b = new FlatBufferBuilder(64);
        VectorOffset rows = TxtTbLanguage.CreateDataListVector(b, [StartAndEndLanguage(b, 5, "五", null, null)]);
        TxtTbLanguage.FinishSizePrefixedTxtTbLanguageBuffer(b, TxtTbLanguage.CreateTxtTbLanguage(b, rows));
        byte[] bytes = b.SizedByteArray();

        // The prefix is a 32-bit length that does not count its own four bytes. The reader is
        // therefore given position 4, where the ordinary buffer begins.
        Assert.Equal(bytes.Length - 4, BitConverter.ToInt32(bytes, 0));
        Assert.Equal(5, TxtTbLanguage.GetRootAsTxtTbLanguage(new ByteBuffer(bytes, 4)).DataList(0)!.Value.Id);
    }

    /// <summary>
    /// Strings come first because they cannot be written while a table is open. A null text keeps
    /// the default offset 0, which the builder treats as a field left out, so it reads back as
    /// null; an empty string would get a real offset and stay "".
    /// </summary>
    private static Offset<Language> StartAndEndLanguage(FlatBufferBuilder b, int id, string? zh, string? en, string? hu)
    {
        StringOffset z = zh is null ? default : b.CreateString(zh);
        StringOffset e = en is null ? default : b.CreateString(en);
        StringOffset h = hu is null ? default : b.CreateString(hu);
        Language.StartLanguage(b);
        Language.AddId(b, id);
        Language.AddZh(b, z);
        Language.AddEn(b, e);
        Language.AddHu(b, h);
        return Language.EndLanguage(b);
    }

    private static List<LanguageRow> GoldenRows(byte[] bytes) => GoldenBufferTest.Rows(bytes);
}
