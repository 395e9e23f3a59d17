/*
 * Checks that damaged buffers are refused before an accessor can read outside them. The tests
 * damage valid fixtures by truncation, overwritten offsets and lengths, or mutation, and also lay
 * out tables by hand that the builder would not produce. Refusal shows as false from the verifying
 * methods or as InvalidDataException from ConfigTables. What is accepted in the mutation test is
 * then read through reflection, so an accepted buffer must also be readable.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using cfg;
using Google.FlatBuffers;
using Meadow.Testing;

namespace Meadow.Host.Tests.config;

public sealed class VerifierTest
{
    [Fact]
    public void Every_truncation_of_a_valid_table_is_refused_with_a_clear_error()
    {
        byte[] golden = ConfigFixtures.Read("language_table.bin");
        // Runs from the empty buffer to one byte short of the full file, so losing even the last
        // byte must be noticed.
        for (int length = 0; length < golden.Length; length++)
        {
            byte[] cut = golden.AsSpan(0, length).ToArray();
            Assert.False(TxtTbLanguage.TryGetRootAsTxtTbLanguage(new ByteBuffer(cut), out _), $"length {length}");
            var e = Assert.Throws<InvalidDataException>(() => ConfigTables.OpenLanguageTable(cut, "txt_tblanguage.txt"));
            Assert.Equal($"txt_tblanguage.txt: {length} bytes are not a valid TxtTbLanguage buffer (corrupt or truncated).", e.Message);
        }
    }

    /// <summary>
    /// Each entry gives a byte position and the 32-bit value written there. 0x0D is 13, which is
    /// not a multiple of 4. A row count of 0x1000_0000 at 4 bytes per offset would need 1 GiB, far
    /// more than the file holds.
    /// </summary>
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
        // A string's 32-bit length lies in the four bytes before its text, and a zero byte follows
        // the text. The first case claims 16,777,215 bytes; the second replaces that zero byte.
        // The position stays right after reloading because the file is the same.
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
        // The untouched fixture must pass, so the refusal above cannot come from a verifier that
        // refuses everything.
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

    // Accessors read vtable sizes and field offsets as signed 16-bit values.
    [Theory]
    [InlineData(6, 8, 4, true)]
    [InlineData(6, 0x7FF8 + 8, 0x7FF8, true)]
    [InlineData(6, 0x8008, 4, true)]
    [InlineData(6, 0x8008, 0x8000, false)]
    [InlineData(6, 0xFFF8, 0xFFF0, false)]
    [InlineData(0x8000, 8, 4, false)]
    [InlineData(0xFFFE, 8, 4, false)]
    public void Vtable_sizes_and_field_offsets_the_accessors_would_misread_are_refused(int vtableSize, int tableSize, int fieldOffset, bool valid)
    {
        // As a signed 16-bit value 0x8000 is -32768 and 0xFFFE is -2, so an accessor would look in
        // the wrong place. 0x7FF8 still fits and is valid. A table size of 0x8008 alone is also
        // valid, because only the vtable size and field offset are subject to that reading.
        byte[] bytes = HandLaidTable(vtableSize, tableSize, fieldOffset);

        Assert.Equal(valid, TxtTbLanguage.TryGetRootAsTxtTbLanguage(new ByteBuffer(bytes), out TxtTbLanguage table));
        if (valid)
        {
            Assert.Equal(0, table.DataListLength);
        }
    }

    [Fact]
    public void Mutated_tables_are_refused_or_read_whole_without_faults()
    {
        byte[][] seeds = [ConfigFixtures.Read("language_table.bin"), ConfigFixtures.Read("item_table.bin")];

        Mutations.Run(seed: 16, count: 4000, seeds, bytes =>
        {
            // Each mutated buffer is opened as both table types, so one type's data is also tried
            // as the other. InvalidDataException counts as a proper refusal; another exception, on
            // opening or reading, fails the test.
            foreach (Func<object> open in new Func<object>[] { () => ConfigTables.OpenLanguageTable(bytes), () => ConfigTables.OpenItemTable(bytes) })
            {
                object table;
                try
                {
                    table = open();
                }
                catch (InvalidDataException)
                {
                    continue;
                }

                ReadEverything(table, 0);
            }
        });
    }

    /// <summary>Reads every accessor of a table, its nested tables and every element of its lists.</summary>
    private static void ReadEverything(object table, int depth)
    {
        // Stops the recursion if damaged offsets make nested tables lead into each other without
        // end.
        Assert.True(depth < 64);
        Type type = table.GetType();
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // ByteBuffer is the storage behind the table and not a field, so it is skipped. A
            // nullable table arrives boxed as the table itself or as null, and null ends the
            // descent.
            if (p.GetIndexParameters().Length == 0 && p.Name != nameof(IFlatbufferObject.ByteBuffer) && Read(() => p.GetValue(table)) is IFlatbufferObject nested)
            {
                ReadEverything(nested, depth + 1);
            }
        }

        // Limiting to methods declared on the type keeps out GetType and other inherited methods
        // whose names start with "Get".
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.DeclaringType == type))
        {
            ParameterInfo[] parameters = m.GetParameters();
            if (parameters.Length == 0 && m.Name.StartsWith("Get", StringComparison.Ordinal))
            {
                _ = Read(() => m.Invoke(table, null));
            }
            else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(int) && type.GetProperty(m.Name + "Length") is { } length)
            {
                int count = (int)Read(() => length.GetValue(table))!;
                // At most 100 elements per list are read, which bounds the work when a mutation
                // enlarges a count.
                for (int j = 0; j < Math.Min(count, 100); j++)
                {
                    if (Read(() => m.Invoke(table, [j])) is IFlatbufferObject element)
                    {
                        ReadEverything(element, depth + 1);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Reflection wraps exceptions from the accessor. Rethrowing the inner one keeps its type and
    /// stack trace, so a failure shows the real fault. The last throw is not reached, but the
    /// compiler needs it to see that this path ends.
    /// </summary>
    private static object? Read(Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>A root table with only its required row list (empty), its vtable and field laid out as given.</summary>
    private static byte[] HandLaidTable(int vtableSize, int tableSize, int fieldOffset)
    {
        const int vtable = 4;
        // Rounds the table start up to a multiple of 4. With sizes 6 and 8 and field offset 4, the
        // table starts at 12 and the vector at 20, the buffer has 24 bytes, and the field at 16
        // holds 20 - 16 = 4. The last four bytes stay zero, which is the empty list's length.
        int table = (vtable + vtableSize + 3) & ~3;
        int vector = table + tableSize;
        var bytes = new byte[vector + 4];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), table);
        BitConverter.TryWriteBytes(bytes.AsSpan(vtable), (ushort)vtableSize);
        BitConverter.TryWriteBytes(bytes.AsSpan(vtable + 2), (ushort)tableSize);
        BitConverter.TryWriteBytes(bytes.AsSpan(vtable + 4), (ushort)fieldOffset);
        // The table begins with the distance back to its vtable, 12 - 4 = 8 in the smallest case.
        BitConverter.TryWriteBytes(bytes.AsSpan(table), table - vtable);
        BitConverter.TryWriteBytes(bytes.AsSpan(table + fieldOffset), vector - (table + fieldOffset));
        return bytes;
    }

    /// <summary>
    /// Gives -1 when the text is absent; the callers rely on the text being in the buffer.
    /// </summary>
    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
