/*
 * Covers the path from an editable language source to the shipped binary table. The JSON and CSV
 * parsers are fed the same rows and compared, then bad inputs are checked for their exact error
 * text. The last test rebuilds the table from the repository's JSON and compares it with the
 * committed output.
 */
using cfg;

namespace Meadow.Host.Tests.config;

public sealed class LanguageSourceTest
{
    private static readonly string s_content = Path.Combine(ConfigFixtures.RepositoryRoot, "content", "assets", "Assets", "_App", "Modules", "Common", "cfg");

    [Fact]
    public void Json_and_csv_sources_give_the_same_rows()
    {
        const string json = """
            // comments are allowed
            { "data_list": [
              { "id": 1, "zh": "更新", "en": "Update, now", "hu": "Frissítés \"most\"" },
              { "id": -2, "zh": "二", "en": null },
              { "id": 3, "zh": "多\n行", "en": "", "hu": "x" },
            ] }
            """;
        // The CSV mixes both line endings and starts with a byte order mark, and its quoted cells
        // hold a comma, doubled quotes and a line break. None of these may change the parsed rows.
        const string csv = "\uFEFFid,zh,en,hu\r\n1,更新,\"Update, now\",\"Frissítés \"\"most\"\"\"\r\n-2,二,,\n3,\"多\n行\",,x\n";

        List<LanguageRow> fromJson = LanguageTableSource.ParseJson(json);
        Assert.Equal([new(1, "更新", "Update, now", "Frissítés \"most\""), new(-2, "二", null, null), new(3, "多\n行", "", "x")], fromJson);

        // CSV cannot tell an empty cell from a missing one: both are left out.
        Assert.Equal([fromJson[0], fromJson[1], fromJson[2] with { En = null }], LanguageTableSource.ParseCsv(csv));
        // Cuts out the text between the first '[' and the last ']' and wraps it again, which shows
        // that a bare array is accepted as well as an object with "data_list".
        Assert.Equal(fromJson, LanguageTableSource.ParseJson("[" + json[(json.IndexOf('[') + 1)..json.LastIndexOf(']')] + "]"));
    }

    [Theory]
    [InlineData("json", """{"data_list":[{"id":1},{"id":1}]}""", "Id 1 at row 1 is already used at row 0.")]
    [InlineData("json", """{"data_list":[{"id":1,"fr":"x"}]}""", "Row 0: unknown column \"fr\" (expected id, zh, en, hu).")]
    [InlineData("json", """{"data_list":[{"zh":"x"}]}""", "Row 0 has no \"id\".")]
    [InlineData("json", """{"data_list":[{"id":4294967296}]}""", "Row 0: \"id\" must be a 32-bit whole number.")]
    [InlineData("json", """{"data_list":[{"id":1,"en":5}]}""", "Row 0: \"en\" must be a string or null.")]
    [InlineData("json", """{"rows":[]}""", "The language source object has no \"data_list\".")]
    [InlineData("csv", "id,zh,en\n1,a,b\n", "The CSV header has no \"hu\" column.")]
    [InlineData("csv", "id,zh,en,hu\n1,a,b\n", "Line 2: 3 cells where the header has 4.")]
    [InlineData("csv", "id,zh,en,hu\n1,a,b,c\n1,d,e,f\n", "Id 1 at line 3 is already used at line 2.")]
    [InlineData("csv", "id,zh,en,hu\nx,a,b,c\n", "Line 2: id \"x\" is not a 32-bit whole number.")]
    [InlineData("csv", "id,zh,en,hu\n1,\"a,b,c\n", "Line 2: a quoted cell is not closed.")]
    public void Bad_sources_are_refused_with_the_place_named(string form, string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => form == "json" ? LanguageTableSource.ParseJson(text) : LanguageTableSource.ParseCsv(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Shipped_language_table_is_built_from_its_source_and_holds_the_patch_window_texts()
    {
        List<LanguageRow> source = LanguageTableSource.ReadFile(Path.Combine(s_content, "txt_tblanguage.json"));
        byte[] shipped = File.ReadAllBytes(Path.Combine(s_content, "output_bin", "txt_tblanguage.txt"));

        // The comparison is byte for byte: editing the JSON without rebuilding the output fails
        // here, and so does a change in the writer's layout.
        Assert.Equal(LanguageTableWriter.Build(source), shipped);
        List<LanguageRow> rows = GoldenBufferTest.Rows(shipped);
        Assert.Contains(new LanguageRow(107, "初始化配置文件！", "Initialize configuration file!", "Konfigurációs fájl inicializálása!"), rows);
        Assert.Contains(new LanguageRow(104, "开始下载补丁文件！", null, null), rows);
        Assert.Contains(rows, r => r.En == "Update Now");
        Assert.EndsWith(Path.Combine("cfg", "output_bin", "txt_tblanguage.txt"), ConfigTables.LanguageTablePath.Replace('/', Path.DirectorySeparatorChar));
    }
}
