/*
 * Turns JSON or CSV text into LanguageRow records in source order, throwing FormatException when
 * the content breaks a rule of the table. ReadFile picks the parser by extension. ParseJson walks
 * the parsed document directly, while ParseCsv first has SplitCsv cut the text into records tagged
 * with their starting line, then maps cells to columns through the header. Both end in
 * CheckUnique, which gets a callback that turns a row index into the place named in the error.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace cfg;

/// <summary>
/// Reads the readable source of the language table. JSON is the buffer's own JSON form,
/// <c>{"data_list": [{"id": 1, "zh": "...", "en": "...", "hu": "..."}]}</c> (a bare array of rows is accepted too);
/// a missing or null column is left out, "" is kept. CSV has a header naming the columns id, zh, en, hu (any order);
/// an empty cell is left out. Ids must be unique. Errors name the line or row. Any thread.
/// </summary>
public static class LanguageTableSource
{
    /// <summary>Reads a source file, choosing the form by its extension (.json or .csv).</summary>
    public static List<LanguageRow> ReadFile(string path)
    {
        string text = File.ReadAllText(path, Encoding.UTF8);
        // The extension is lowered first, so ".JSON" works too; a path without an extension falls
        // to the error arm.
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".json" => ParseJson(text),
            ".csv" => ParseCsv(text),
            string ext => throw new FormatException($"{path}: unknown source form '{ext}'; use .json or .csv."),
        };
    }

    public static List<LanguageRow> ParseJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // From here list stands for the rows: either the root itself or, for an object root, its
        // data_list value.
        JsonElement list = doc.RootElement;
        if (list.ValueKind == JsonValueKind.Object)
        {
            if (!list.TryGetProperty("data_list", out list))
            {
                throw new FormatException("The language source object has no \"data_list\".");
            }
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("The language rows must be a JSON array.");
        }

        var rows = new List<LanguageRow>();
        // Counts from 0 and matches the row's position in rows, so parse errors and duplicate
        // errors number rows alike.
        int index = 0;
        foreach (JsonElement row in list.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"Row {index} is not an object.");
            }

            // Nullable so that a missing id can be told from an id of 0; declared inside the loop
            // so that no value carries over from the previous row.
            int? id = null;
            string? zh = null, en = null, hu = null;
            foreach (JsonProperty p in row.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "id":
                        // The kind is tested first because TryGetInt32 throws on a value that is
                        // not a number; for 1.5 or 3000000000 it returns false, which ends in the
                        // same error.
                        id = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)
                            ? v
                            : throw new FormatException($"Row {index}: \"id\" must be a 32-bit whole number.");
                        break;
                    case "zh":
                        zh = Text(p, index);
                        break;
                    case "en":
                        en = Text(p, index);
                        break;
                    case "hu":
                        hu = Text(p, index);
                        break;
                    // A misspelt column stops the read here instead of silently losing its text.
                    default:
                        throw new FormatException($"Row {index}: unknown column \"{p.Name}\" (expected id, zh, en, hu).");
                }
            }

            rows.Add(new LanguageRow(id ?? throw new FormatException($"Row {index} has no \"id\"."), zh, en, hu));
            index++;
        }

        CheckUnique(rows, i => $"row {i}");
        return rows;
    }

    public static List<LanguageRow> ParseCsv(string csv)
    {
        ArgumentNullException.ThrowIfNull(csv);
        List<(int Line, List<string> Cells)> records = SplitCsv(csv);
        if (records.Count == 0)
        {
            throw new FormatException("The CSV source is empty; it needs a header line with id, zh, en, hu.");
        }

        List<string> header = records[0].Cells;
        // Matches names trimmed and without regard to case, taking the first match. Columns with
        // other names are allowed, and their cells are counted but not read.
        int Column(string name)
        {
            int at = header.FindIndex(h => string.Equals(h.Trim(), name, StringComparison.OrdinalIgnoreCase));
            return at >= 0 ? at : throw new FormatException($"The CSV header has no \"{name}\" column.");
        }

        // Resolved before any row is read, so a missing column fails even without data rows. The
        // header "en,id,zh,hu" gives idAt 1 and enAt 0.
        int idAt = Column("id"), zhAt = Column("zh"), enAt = Column("en"), huAt = Column("hu");
        var rows = new List<LanguageRow>();
        // Runs parallel to rows, holding each row's source line; blank lines and line breaks
        // inside quoted cells make the line differ from the index.
        var lines = new List<int>();
        for (int r = 1; r < records.Count; r++)
        {
            (int line, List<string> cells) = records[r];
            // SplitCsv yields a blank line as one empty cell, which is skipped rather than failing
            // the cell count below.
            if (cells.Count == 1 && cells[0].Length == 0)
            {
                continue;
            }

            // This check also keeps the column indexes taken from the header within range for the
            // cells read below.
            if (cells.Count != header.Count)
            {
                throw new FormatException($"Line {line}: {cells.Count} cells where the header has {header.Count}.");
            }

            // Only digits with an optional leading sign pass, whatever the machine's culture: "-5"
            // is accepted, "1.0" is not.
            if (!int.TryParse(cells[idAt].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
            {
                throw new FormatException($"Line {line}: id \"{cells[idAt]}\" is not a 32-bit whole number.");
            }

            rows.Add(new LanguageRow(id, Cell(cells[zhAt]), Cell(cells[enAt]), Cell(cells[huAt])));
            lines.Add(line);
        }

        CheckUnique(rows, i => $"line {lines[i]}");
        return rows;
    }

    private static string? Text(JsonProperty p, int index) => p.Value.ValueKind switch
    {
        JsonValueKind.String => p.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"Row {index}: \"{p.Name}\" must be a string or null."),
    };

    /// <summary>
    /// Quotes are gone by this point, so a quoted empty cell also becomes null; only the JSON form
    /// can carry "".
    /// </summary>
    private static string? Cell(string cell) => cell.Length == 0 ? null : cell;

    /// <summary>
    /// Maps each id to the index where it first occurred, so the error can name both places: ids 7,
    /// 8, 7 in JSON report row 2 against row 0.
    /// </summary>
    private static void CheckUnique(List<LanguageRow> rows, Func<int, string> where)
    {
        var seen = new Dictionary<int, int>();
        for (int i = 0; i < rows.Count; i++)
        {
            if (!seen.TryAdd(rows[i].Id, i))
            {
                throw new FormatException($"Id {rows[i].Id} at {where(i)} is already used at {where(seen[rows[i].Id])}.");
            }
        }
    }

    // RFC 4180: cells split on commas, quoted cells may hold commas, doubled quotes and line breaks.
    private static List<(int Line, List<string> Cells)> SplitCsv(string text)
    {
        var records = new List<(int, List<string>)>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        // line follows the line feeds read so far, while recordLine stays at the line where the
        // current record began.
        int line = 1, recordLine = 1, i = 0;
        bool quoted = false, any = false;
        // A byte order mark left in place would become part of the first header name, and that
        // column would not be found.
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            i = 1;
        }

        for (; i < text.Length; i++)
        {
            char c = text[i];
            any = true;
            if (quoted)
            {
                if (c == '"')
                {
                    // Inside quotes, a doubled quote stands for one: "a""b" in the source gives
                    // a"b. The extra step over i keeps the second quote from closing the cell.
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }

                    cell.Append(c);
                }

                continue;
            }

            switch (c)
            {
                // A quote opens a quoted cell only while the cell is still empty; in ab"c it is
                // kept as an ordinary character.
                case '"' when cell.Length == 0:
                    quoted = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    break;
                // Dropped outside quotes so that CRLF and LF files split alike; inside quotes it
                // is kept as part of the text.
                case '\r':
                    break;
                case '\n':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    records.Add((recordLine, cells));
                    // The stored record holds the old list, so a new one is needed; clearing it
                    // would empty the record just added.
                    cells = [];
                    any = false;
                    line++;
                    recordLine = line;
                    break;
                default:
                    cell.Append(c);
                    break;
            }
        }

        if (quoted)
        {
            throw new FormatException($"Line {recordLine}: a quoted cell is not closed.");
        }

        // Adds a last line that has no line feed. After a closing line feed any is false, so
        // "a,b\n" gives one record, not two.
        if (any)
        {
            cells.Add(cell.ToString());
            records.Add((recordLine, cells));
        }

        return records;
    }
}
