using cfg;
using Google.FlatBuffers;

namespace Meadow.Host.Tests.config;

public sealed class VerifierTest
{
    [Fact]
    public void Every_truncation_of_a_valid_table_is_refused_with_a_clear_error()
    {
        byte[] golden = ConfigFixtures.Read("language_table.bin");
        for (int length = 0; length < golden.Length; length++)
        {
            byte[] cut = golden.AsSpan(0, length).ToArray();
            Assert.False(TxtTbLanguage.TryGetRootAsTxtTbLanguage(new ByteBuffer(cut), out _), $"length {length}");
            var e = Assert.Throws<InvalidDataException>(() => ConfigTables.OpenLanguageTable(cut, "txt_tblanguage.txt"));
            Assert.Equal($"txt_tblanguage.txt: {length} bytes are not a valid TxtTbLanguage buffer (corrupt or truncated).", e.Message);
        }
    }

    public static TheoryData<string, int, uint> Corruptions => new()
    {
        // Offsets as laid out by flatc in fixtures/language_table.bin.
        { "root offset past the end", 0, 0x7FFF_FFF0 },
        { "root offset unaligned", 0, 0x0000_000D },
        { "table's vtable offset wild", 12, 0x4000_0000 },
        { "row vector length huge", 20, 0x1000_0000 },
        { "row offset out of range", 24, 0x7FFF_0000 },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Corrupt_offsets_and_lengths_are_refused(string what, int at, uint value)
    {
        byte[] bytes = ConfigFixtures.Read("language_table.bin");
        BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        Assert.False(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(bytes)), what);
    }

    [Fact]
    public void A_string_running_past_the_buffer_or_missing_its_terminator_is_refused()
    {
        byte[] bytes = ConfigFixtures.Read("language_table.bin");
        int at = IndexOf(bytes, "Update Now"u8);
        BitConverter.TryWriteBytes(bytes.AsSpan(at - 4), 0x00FF_FFFF);
        Assert.False(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(bytes)));

        bytes = ConfigFixtures.Read("language_table.bin");
        bytes[at + "Update Now".Length] = (byte)'!';
        Assert.False(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(bytes)));
    }

    [Fact]
    public void A_buffer_whose_required_list_is_missing_is_refused()
    {
        // Written without the builder's end check, as a foreign encoder might.
        var b = new FlatBufferBuilder(32);
        b.StartTable(1);
        b.Finish(b.EndTable());
        Assert.False(TxtTbLanguage.TryGetRootAsTxtTbLanguage(new ByteBuffer(b.SizedByteArray()), out _));
        Assert.True(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(ConfigFixtures.Read("language_table.bin"))));
    }

    [Fact]
    public void A_corrupt_row_far_into_a_large_table_is_refused()
    {
        List<LanguageRow> rows = Enumerable.Range(0, 3000).Select(i => new LanguageRow(i, $"文本{i}", $"text {i}", null)).ToList();
        byte[] bytes = LanguageTableWriter.Build(rows);
        Assert.True(bytes.Length > 64 * 1024);
        Assert.True(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(bytes)));

        // Row 0's strings are written first, so they sit at the far end of the buffer.
        BitConverter.TryWriteBytes(bytes.AsSpan(IndexOf(bytes, "text 0"u8) - 4), 0x00FF_FFFF);
        Assert.False(TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(bytes)));
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
