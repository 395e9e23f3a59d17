/*
 * Compares reading a generated FlatBuffers language table with reading the same rows as JSON.
 * Setup builds both byte arrays once, and each benchmark opens a fresh reader over one of them, so
 * no parsed state passes between invocations. The scans return a sum of lengths to keep the reads
 * from being optimised away, but the unit of that sum differs between them.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using cfg;
using Google.FlatBuffers;

namespace Meadow.Host.Benchmarks.config;

/// <summary>
/// A 10,000-row language table: open, full scan of two string columns (per row: OperationsPerInvoke is the row
/// count, so Mean is ns per row and Allocated is bytes per row), and verify (the buffer size is logged in the
/// global set-up; MB/s = size / Mean of Verify x rows). Baselines read the same rows with System.Text.Json.
/// </summary>
[MemoryDiagnoser]
public class LanguageTableBenchmarks
{
    private const int Rows = 10_000;

    private byte[] _table = [];
    private byte[] _json = [];

    [GlobalSetup]
    public void Setup()
    {
        var rows = new List<LanguageRow>(Rows);
        for (int i = 0; i < Rows; i++)
        {
            rows.Add(new LanguageRow(i, $"资源下载进度提示文本第{i}条", $"Resource download progress text number {i}", $"Erőforrás letöltési szöveg {i}. sor"));
        }

        _table = LanguageTableWriter.Build(rows);
        _json = JsonSerializer.SerializeToUtf8Bytes(new JsonTable(rows.ConvertAll(r => new JsonRow(r.Id, r.Zh, r.En, r.Hu))));
        Console.WriteLine($"// language table {_table.Length} bytes, JSON {_json.Length} bytes, {Rows} rows");
    }

    /// <summary>
    /// Without OperationsPerInvoke, Mean here is for one whole call, which touches no row.
    /// </summary>
    [Benchmark]
    public int Open() => TxtTbLanguage.GetRootAsTxtTbLanguage(new ByteBuffer(_table)).DataListLength;

    [Benchmark(OperationsPerInvoke = Rows)]
    public int ScanTwoColumnsAsStrings()
    {
        TxtTbLanguage table = TxtTbLanguage.GetRootAsTxtTbLanguage(new ByteBuffer(_table));
        int total = 0;
        for (int i = 0; i < table.DataListLength; i++)
        {
            Language row = table.DataList(i)!.Value;
            // Each access decodes UTF-8 into a new string, so a row costs two strings. Length
            // counts UTF-16 units: 13 for the Chinese text of row 0.
            total += row.Zh!.Length + row.En!.Length;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Rows)]
    public int ScanTwoColumnsAsUtf8()
    {
        TxtTbLanguage table = TxtTbLanguage.GetRootAsTxtTbLanguage(new ByteBuffer(_table));
        int total = 0;
        for (int i = 0; i < table.DataListLength; i++)
        {
            Language row = table.DataList(i)!.Value;
            // The segments point into the table's own buffer, so no string is built. Count is in
            // bytes: 37 for the Chinese text of row 0, from 12 characters of 3 bytes and one
            // digit.
            total += row.GetZhBytes()!.Value.Count + row.GetEnBytes()!.Value.Count;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Rows)]
    public bool Verify() => TxtTbLanguage.VerifyTxtTbLanguage(new ByteBuffer(_table));

    [Benchmark(OperationsPerInvoke = Rows, Baseline = true)]
    public int JsonDeserializeAndScan()
    {
        JsonTable table = JsonSerializer.Deserialize<JsonTable>(_json)!;
        int total = 0;
        foreach (JsonRow row in table.data_list)
        {
            total += row.zh!.Length + row.en!.Length;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Rows)]
    public int JsonReaderScan()
    {
        var reader = new Utf8JsonReader(_json);
        int total = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && (reader.ValueTextEquals("zh"u8) || reader.ValueTextEquals("en"u8)))
            {
                // Moves from the property name to its value.
                reader.Read();
                // ValueSpan is the raw token, still escaped. The serializer's default encoder
                // writes each Chinese character as a six-byte escape, so the zh text of row 0
                // counts 73 bytes.
                total += reader.ValueSpan.Length;
            }
        }

        return total;
    }

    /// <summary>
    /// The lower-case names become the JSON property names, which JsonReaderScan matches byte for
    /// byte.
    /// </summary>
    public sealed record JsonRow(int id, string? zh, string? en, string? hu);

    public sealed record JsonTable(List<JsonRow> data_list);
}
