// Configuration tables: FlatBuffers buffers shipped as assets of the content package, one table per file.
//
// The accessors and builders beside this file (Item, ItemItemExchange, ItemTbItem, Language, TxtTbLanguage) are
// kept by hand in the shape the schema compiler emits for C#, against the Google.FlatBuffers 25.2.10 runtime;
// schema/cfg.fbs is their source of truth. They differ from compiler output where that runtime falls short:
// End<Table> checks required fields itself (the runtime misses one in the last vtable slot), the block forms of
// table vectors are written offset by offset (the raw-bytes form is refused), and verification runs on
// TableVerifier (the runtime's verifier stops checking fields beyond the first 32 KB).
//
// The boot road only loads the language table file (LanguageTablePath); the updatable logic reads it. Table files
// arrive with downloaded content, so open them with the verifying openers here or TryGetRootAs..., never with the
// bare GetRootAs... on bytes nobody checked. authoring/ builds the language table from a readable source for the
// content build (tools/Meadow.Tables).
using Google.FlatBuffers;

namespace cfg;

/// <summary>Verifying openers for table files. Pure functions of their input; any thread.</summary>
public static class ConfigTables
{
    /// <summary>The address of the language table asset in the content package.</summary>
    public const string LanguageTablePath = "Assets/_App/Modules/Common/cfg/output_bin/txt_tblanguage.txt";

    /// <summary>Verifies and opens a language table; the returned accessor reads <paramref name="bytes"/>, which must outlive it.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, well-formed language table.</exception>
    public static TxtTbLanguage OpenLanguageTable(byte[] bytes, string source = "language table")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TxtTbLanguage.TryGetRootAsTxtTbLanguage(new ByteBuffer(bytes), out TxtTbLanguage table)
            ? table
            : throw Corrupt(source, nameof(TxtTbLanguage), bytes.Length);
    }

    /// <summary>Verifies and opens an item table; the returned accessor reads <paramref name="bytes"/>, which must outlive it.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a whole, well-formed item table.</exception>
    public static ItemTbItem OpenItemTable(byte[] bytes, string source = "item table")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return ItemTbItem.TryGetRootAsItemTbItem(new ByteBuffer(bytes), out ItemTbItem table)
            ? table
            : throw Corrupt(source, nameof(ItemTbItem), bytes.Length);
    }

    private static InvalidDataException Corrupt(string source, string table, int length) =>
        new($"{source}: {length} bytes are not a valid {table} buffer (corrupt or truncated).");
}
