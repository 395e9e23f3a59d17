// Meadow.Tables: builds configuration table files for the content build.
//
//   Meadow.Tables language <source.json|source.csv> <output>   build the language table buffer
//   Meadow.Tables check <file>                                 verify a language table and print its rows
//
// The source forms are described on cfg.LanguageTableSource. Output is written atomically and verified after
// writing. Exit codes: 0 done, 1 bad input, 2 wrong arguments.
using cfg;
using Meadow.Engine;

const string Usage = "usage: Meadow.Tables language <source.json|source.csv> <output> | Meadow.Tables check <file>";

try
{
    switch (args)
    {
        case ["language", string source, string output]:
        {
            List<LanguageRow> rows = LanguageTableSource.ReadFile(source);
            byte[] bytes = LanguageTableWriter.Build(rows);
            ConfigTables.OpenLanguageTable(bytes, output);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(output));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllBytes(output, bytes);
            Console.WriteLine($"{output}: {rows.Count} rows, {bytes.Length} bytes");
            return 0;
        }

        case ["check", string file]:
        {
            TxtTbLanguage table = ConfigTables.OpenLanguageTable(File.ReadAllBytes(file), file);
            for (int i = 0; i < table.DataListLength; i++)
            {
                Language row = table.DataList(i)!.Value;
                Console.WriteLine($"{row.Id}\t{row.Zh}\t{row.En}\t{row.Hu}");
            }

            Console.WriteLine($"{file}: {table.DataListLength} rows, valid");
            return 0;
        }

        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"Meadow.Tables: {e.Message}");
    return 1;
}
