/*
 * Holds a package's content list as two lookup tables, bundles by file name and assets by
 * location, both filled and checked in the constructor. Parse checks the JSON shape, then hands
 * plain lists to the constructor, which applies the name, size and cross-reference rules. ToJson
 * goes the other way and sorts its output, so equal content gives equal bytes to sign.
 * PackageCache uses the static file name helpers to place manifests on disk and to decide which
 * ones to keep.
 */
using System.Text.Json;

namespace Meadow.Platform.Assets;

/// <summary>
/// A package manifest: package name, version, bundles and assets. <see cref="ToJson"/> writes the one canonical
/// form (bundles by file name, assets by location, no spaces) that the pack tool signs; <see cref="Parse"/>
/// refuses anything outside the strict name rules, duplicate names, unknown kinds and assets of absent bundles,
/// so a manifest that parses can be used for paths and URLs. Immutable and thread-safe.
/// </summary>
public sealed class PackageManifest
{
    /// <summary>
    /// ToJson writes this number and Parse accepts no other, so raising it makes manifests already
    /// stored unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Largest manifest or signature file accepted from a server or the disk.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// Filled in the constructor and only read afterwards, which is why concurrent look-ups need no
    /// lock.
    /// </summary>
    private readonly Dictionary<string, ManifestBundle> _bundles;
    private readonly Dictionary<string, ManifestAsset> _assets;

    /// <summary>
    /// The only way to build an instance, so a manifest made in code meets the same rules as a
    /// parsed one. The entries are copied into the tables, and later changes to the caller's lists
    /// have no effect.
    /// </summary>
    public PackageManifest(string packageName, string version, IEnumerable<ManifestBundle> bundles, IEnumerable<ManifestAsset> assets)
    {
        PackageName = ContentNames.RequirePackageName(packageName);
        Version = ContentNames.RequireVersion(version);
        _bundles = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        var folded = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long totalSize = 0;
        foreach (ManifestBundle b in bundles)
        {
            ContentNames.RequireFileName(b.FileName, "bundle");
            // A SHA-256 is 32 bytes, hence 64 hex digits; upper case is refused so that a hash has
            // one spelling. Refusing negative sizes also keeps the subtraction below from
            // overflowing.
            if (b.Size < 0 || b.Sha256.Length != 64 || !IsLowerHex(b.Sha256))
            {
                throw new InvalidDataException($"Bundle {b.FileName} has a bad size or SHA-256.");
            }

            // Totals of any set of bundles (download sizes, progress) then fit in 64 bits.
            if (b.Size > long.MaxValue - totalSize)
            {
                // Subtracting first avoids the overflow that adding could cause: with 10 bytes
                // left below long.MaxValue, a size of 10 passes and 11 is refused.
                throw new InvalidDataException($"Bundle {b.FileName}: the bundle sizes add up past 2^63 bytes.");
            }

            totalSize += b.Size;

            // Names that differ only in case would share one file on some file systems.
            if (!folded.Add(b.FileName) || !_bundles.TryAdd(b.FileName, b))
            {
                throw new InvalidDataException($"Duplicate bundle name {b.FileName}.");
            }
        }

        _assets = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        // Must run after the bundle loop, because each asset's bundle is looked up in the finished
        // table.
        foreach (ManifestAsset a in assets)
        {
            if (!ContentNames.IsValidLocation(a.Location))
            {
                throw new InvalidDataException($"Bad asset location '{ContentNames.Printable(a.Location)}'.");
            }

            if (!_bundles.ContainsKey(a.Bundle))
            {
                // The location has passed the name rules by now but the bundle name has not, so
                // only the latter goes through Printable.
                throw new InvalidDataException($"Asset {a.Location} names an absent bundle {ContentNames.Printable(a.Bundle)}.");
            }

            if (!_assets.TryAdd(a.Location, a))
            {
                throw new InvalidDataException($"Duplicate asset location {a.Location}.");
            }
        }
    }

    public string PackageName { get; }

    public string Version { get; }

    /// <summary>
    /// Comes in table order, not the sorted order ToJson writes.
    /// </summary>
    public IReadOnlyCollection<ManifestBundle> Bundles => _bundles.Values;

    public IReadOnlyCollection<ManifestAsset> Assets => _assets.Values;

    public static string VersionFileName(string packageName) => ContentNames.RequirePackageName(packageName) + ".version";

    /// <summary>
    /// Package P and version V give "P_V.json", and the signature adds ".sig".
    /// PackageCache.ClearUnused compares names on disk with these, so changing the pattern makes it
    /// delete files stored under the old one.
    /// </summary>
    public static string ManifestFileName(string packageName, string version) =>
        $"{ContentNames.RequirePackageName(packageName)}_{ContentNames.RequireVersion(version)}.json";

    public static string SignatureFileName(string packageName, string version) => ManifestFileName(packageName, version) + ".sig";

    /// <summary>
    /// On a miss the result is false and the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetAsset(string location, out ManifestAsset asset) => _assets.TryGetValue(location, out asset!);

    public bool TryGetBundle(string fileName, out ManifestBundle bundle) => _bundles.TryGetValue(fileName, out bundle!);

    /// <summary>
    /// Property order, sorting and spacing are all part of the signed bytes; changing any of them
    /// makes existing signatures fail against newly written output.
    /// </summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since its last bytes are flushed
        // only then.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("package", PackageName);
            w.WriteString("version", Version);
            w.WriteStartArray("bundles");
            foreach (ManifestBundle b in _bundles.Values.OrderBy(b => b.FileName, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("name", b.FileName);
                w.WriteNumber("size", b.Size);
                w.WriteString("sha256", b.Sha256);
                w.WriteString("crc32", b.CrcText);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (ManifestAsset a in _assets.Values.OrderBy(a => a.Location, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("location", a.Location);
                w.WriteString("kind", AssetKinds.ToName(a.Kind));
                w.WriteString("bundle", a.Bundle);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Parses manifest JSON; throws <see cref="InvalidDataException"/> with the reason for anything malformed.</summary>
    // Parsed once per manifest, well before tiered compilation would optimise it: compile it optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PackageManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            // The format nests three levels deep (root, list, entry); anything beyond eight is
            // refused as malformed.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            // ParseValue stops after one value, so a further read is needed to notice what
            // follows; trailing white space is accepted.
            if (reader.Read())
            {
                throw new InvalidDataException("The manifest has bytes after its JSON value.");
            }

            JsonElement root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement format) || format.GetInt32() != FormatVersion)
            {
                throw new InvalidDataException("The manifest is not of format 1.");
            }

            string package = RequiredString(root, "package");
            string version = RequiredString(root, "version");
            var bundles = new List<ManifestBundle>();
            foreach (JsonElement b in RequiredArray(root, "bundles"))
            {
                string crcText = RequiredString(b, "crc32");
                // TryParse also takes upper-case digits, so the text is compared with its
                // canonical form: "ABCDEF01" parses but is refused because ToText gives
                // "abcdef01".
                if (!Crc32.TryParse(crcText, out uint crc) || crcText != Crc32.ToText(crc))
                {
                    throw new InvalidDataException("A bundle has a bad CRC-32.");
                }

                // A missing, non-numeric or fractional size throws here and is turned into
                // InvalidDataException below.
                bundles.Add(new ManifestBundle(RequiredString(b, "name"), b.GetProperty("size").GetInt64(), RequiredString(b, "sha256"), crc));
            }

            var assets = new List<ManifestAsset>();
            foreach (JsonElement a in RequiredArray(root, "assets"))
            {
                if (!AssetKinds.TryParse(RequiredString(a, "kind"), out AssetKind kind))
                {
                    throw new InvalidDataException("An asset has an unknown kind.");
                }

                assets.Add(new ManifestAsset(RequiredString(a, "location"), kind, RequiredString(a, "bundle")));
            }

            return new PackageManifest(package, version, bundles, assets);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or ArgumentException)
        {
            // InvalidDataException is not in the filter, so the specific messages thrown above and
            // in the constructor reach the caller unwrapped.
            throw new InvalidDataException($"The manifest is malformed: {e.Message}", e);
        }
    }

    /// <summary>
    /// JSON null counts as missing, since its kind is not String.
    /// </summary>
    private static string RequiredString(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException($"The manifest lacks the text '{name}'.");

    private static JsonElement.ArrayEnumerator RequiredArray(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray()
            : throw new InvalidDataException($"The manifest lacks the list '{name}'.");

    /// <summary>
    /// An empty string passes, so the constructor checks the length as well.
    /// </summary>
    private static bool IsLowerHex(string s)
    {
        foreach (char c in s)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }

        return true;
    }
}
