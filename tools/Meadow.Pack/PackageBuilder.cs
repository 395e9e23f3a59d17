/*
 * Turns a content folder into a signed package. Build validates the options, reads and groups the
 * files by folder, packs each group into an archive held in memory, and describes the results in
 * one manifest. WritePackage then stores the same archives and manifest bytes in the platform
 * folder and, if asked, in the built-in folder, where WriteBuiltinResources adds two small JSON
 * documents. Sizes and hashes are taken from the plain archives, while the files on disk hold the
 * transformed bytes, so a reader must undo the transform before checking them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Pack;

/// <summary>
/// Builds a package from a content folder. One bundle per folder, named after the folder plus the first 16 hex
/// digits of its SHA-256 (so an unchanged folder keeps its file across versions and a changed one gets a new
/// file). Everything is byte-for-byte reproducible: files in ordinal order, fixed archive layout, canonical
/// manifest JSON. ECDSA signatures are randomised, so an existing signature that still verifies for the same
/// manifest bytes is kept. The version file is written last, so a server never points at a half-written version.
/// </summary>
public static class PackageBuilder
{
    /// <summary>
    /// Nothing is written until all folders are packed and the manifest exists, so refused content
    /// leaves the output untouched. The archives stay in memory throughout because both
    /// destinations are written from them.
    /// </summary>
    public static PackResult Build(BuildOptions o)
    {
        // These values become parts of file and folder names below, so they are checked before any
        // path is built from them.
        ContentNames.RequirePackageName(o.PackageName);
        ContentNames.RequireVersion(o.Version);
        ContentNames.RequireVersion(o.AppVersion);
        RequireSegment(o.Environment, "environment");
        RequireSegment(o.Platform, "platform");
        XorTransformStream.ValidateKey(o.BundleKey);
        using ECDsa key = ManifestSignature.LoadPrivateKey(o.PrivateKeyPem);

        string content = Path.GetFullPath(o.ContentFolder);
        if (!Directory.Exists(content))
        {
            throw new DirectoryNotFoundException($"No content folder {content}.");
        }

        // Sorted ordinally so that the bundles enter the manifest in the same order on each
        // machine, whatever the culture or file system.
        var folders = new SortedDictionary<string, List<(string Location, AssetKind Kind, byte[] Data)>>(StringComparer.Ordinal);
        // Ignores letter case, unlike the folder map: UI/a.png and ui/A.png would be one file on a
        // case-insensitive disk, so the second is refused.
        var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Locations use '/' on each platform, which keeps names and manifest bytes equal
            // between Windows and Linux builds.
            string location = Path.GetRelativePath(content, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!ContentNames.IsValidLocation(location))
            {
                throw new InvalidDataException($"Bad asset location '{ContentNames.Printable(location)}': use letters, digits, '_', '-', '.', ' ', '@', '(', ')', '+'.");
            }

            if (!seen.TryAdd(location, location))
            {
                throw new InvalidDataException($"Duplicate location {location} (same as {seen[location]} but for letter case).");
            }

            byte[] data = File.ReadAllBytes(file);
            // Matches by ending, so HotDLLList.txt is checked as well as DLLList.txt. A malformed
            // list stops the build here instead of failing where it is read.
            if (Path.GetFileName(location).EndsWith("DLLList.txt", StringComparison.OrdinalIgnoreCase))
            {
                CheckNameList(location, data);
            }

            // The folder is the part before the last '/': Assets/UI/a.png goes to Assets/UI, and a
            // file directly in the content folder goes to the empty name. Subfolders get their own
            // bundles and are not merged into the parent.
            string folder = location.Contains('/') ? location[..location.LastIndexOf('/')] : string.Empty;
            if (!folders.TryGetValue(folder, out var list))
            {
                folders[folder] = list = [];
            }

            list.Add((location, AssetKinds.FromFileName(location), data));
        }

        var bundles = new List<(ManifestBundle Entry, byte[] Bytes)>();
        var assets = new List<ManifestAsset>();
        // Different folders can reduce to one base name, such as a-b and a_b, or UI and ui. They
        // are refused even though their hashes would normally keep the file names apart, so a base
        // name stands for one folder.
        var baseNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string folder, var list) in folders)
        {
            byte[] archive = BundleArchive.Build(list);
            // Hashes the plain archive, before the bundle key is applied. A new key therefore
            // leaves the file name as it was but changes the stored bytes, which WritePackage
            // notices by comparing contents.
            string sha = Convert.ToHexStringLower(SHA256.HashData(archive));
            string baseName = BundleBaseName(folder);
            if (!baseNames.TryAdd(baseName, folder))
            {
                throw new InvalidDataException($"Duplicate bundle name {baseName}: folders '{baseNames[baseName]}' and '{folder}'.");
            }

            string fileName = $"{baseName}_{sha[..16]}.bundle";
            var entry = new ManifestBundle(fileName, archive.Length, sha, Crc32.Compute(archive));
            bundles.Add((entry, archive));
            // Assets refer to their bundle by its full file name, hash included, so this must be
            // the same string as in the bundle entry.
            assets.AddRange(list.Select(a => new ManifestAsset(a.Location, a.Kind, fileName)));
        }

        var manifest = new PackageManifest(o.PackageName, o.Version, bundles.Select(b => b.Entry), assets);
        byte[] manifestBytes = manifest.ToJson();
        // For example OUTPUT/test/1.0/Windows. Packages of other versions in this folder are kept,
        // because cleanOldBundles is false for it.
        string platformFolder = Path.Combine(Path.GetFullPath(o.OutputRoot), o.Environment, o.AppVersion, o.Platform);
        WritePackage(platformFolder, o, manifest, manifestBytes, bundles, key, cleanOldBundles: false);

        // The App probes the root URL: with an index page there, any static web server or CDN answers it with 200.
        string index = Path.Combine(Path.GetFullPath(o.OutputRoot), "index.html");
        if (!File.Exists(index))
        {
            AtomicFile.WriteAllText(index, "<!doctype html><title>Meadow content</title>\n");
        }

        string? builtinPackage = null;
        if (o.BuiltinFolder is not null)
        {
            string builtin = Path.GetFullPath(o.BuiltinFolder);
            builtinPackage = Path.Combine(builtin, o.PackageName);
            // The built-in folder carries one version only, so bundles and manifests of earlier
            // builds are removed. It is signed on its own, and its signature may differ from the
            // platform folder's while both verify.
            WritePackage(builtinPackage, o, manifest, manifestBytes, bundles, key, cleanOldBundles: true);
            WriteBuiltinResources(Path.Combine(builtin, Meadow.Engine.Resources.BuiltinResources.FolderName), o, manifest);
        }

        return new PackResult(manifest, platformFolder, builtinPackage);
    }

    /// <summary>Transforms bundle bytes with the key, as they are stored.</summary>
    public static byte[] Transform(byte[] plain, byte key)
    {
        // The transform works in place, and Build hands the same array to WritePackage twice.
        // Without the copy, the second pass would start from already transformed bytes.
        byte[] copy = (byte[])plain.Clone();
        XorTransformStream.Transform(copy, key);
        return copy;
    }

    private static void WritePackage(string folder, BuildOptions o, PackageManifest manifest, byte[] manifestBytes, List<(ManifestBundle Entry, byte[] Bytes)> bundles, ECDsa key, bool cleanOldBundles)
    {
        Directory.CreateDirectory(folder);
        foreach ((ManifestBundle entry, byte[] bytes) in bundles)
        {
            string path = ContentNames.ResolveUnder(folder, entry.FileName);
            byte[] stored = Transform(bytes, o.BundleKey);
            // A file whose bytes already match is left alone, so unchanged bundles keep their
            // timestamps. Comparing contents instead of trusting the name also repairs a damaged
            // file.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(stored))
            {
                AtomicFile.WriteAllBytes(path, stored);
            }
        }

        if (cleanOldBundles)
        {
            // Runs after the current bundles are in place and removes those the new manifest does
            // not list.
            foreach (string old in Directory.EnumerateFiles(folder, "*.bundle"))
            {
                if (!manifest.TryGetBundle(Path.GetFileName(old), out _))
                {
                    File.Delete(old);
                }
            }

            // Removes this package's older JSON files by prefix, sparing the two names of the
            // current version, which may hold a signature worth keeping.
            foreach (string old in Directory.EnumerateFiles(folder, o.PackageName + "_*.json*"))
            {
                string name = Path.GetFileName(old);
                if (name != PackageManifest.ManifestFileName(o.PackageName, o.Version) && name != PackageManifest.SignatureFileName(o.PackageName, o.Version))
                {
                    File.Delete(old);
                }
            }
        }

        string manifestPath = ContentNames.ResolveUnder(folder, PackageManifest.ManifestFileName(o.PackageName, o.Version));
        string signaturePath = ContentNames.ResolveUnder(folder, PackageManifest.SignatureFileName(o.PackageName, o.Version));
        // The old signature is kept only if the manifest on disk is identical and this key
        // verifies it, so a changed key leads to a new signature. The signature is written before
        // the manifest: if a run stops between them, the next one sees a differing or missing
        // manifest and signs again.
        bool keepSignature = File.Exists(manifestPath) && File.Exists(signaturePath)
            && File.ReadAllBytes(manifestPath).AsSpan().SequenceEqual(manifestBytes)
            && ManifestSignature.Verify(manifestBytes, File.ReadAllBytes(signaturePath), key);
        if (!keepSignature)
        {
            AtomicFile.WriteAllText(signaturePath, ManifestSignature.Sign(manifestBytes, key));
        }

        AtomicFile.WriteAllBytes(manifestPath, manifestBytes);
        AtomicFile.WriteAllText(Path.Combine(folder, PackageManifest.VersionFileName(o.PackageName)), o.Version);
    }

    /// <summary>The built-in resources the boot road reads: the built-in file list and the build settings (data documents).</summary>
    private static void WriteBuiltinResources(string folder, BuildOptions o, PackageManifest manifest)
    {
        using var files = new MemoryStream();
        // The writer is disposed before ToArray is called, since it buffers and the stream would
        // otherwise lack the end of the document.
        using (var w = new Utf8JsonWriter(files, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", "data");
            w.WriteNumber("version", 1);
            w.WriteString("name", "BuildinFileManifest");
            w.WriteStartObject("fields");
            w.WriteStartArray("BuildinFiles");
            foreach (ManifestBundle b in manifest.Bundles.OrderBy(b => b.FileName, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("PackageName", o.PackageName);
                w.WriteString("FileName", b.FileName);
                w.WriteString("FileCRC32", b.CrcText);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        AtomicFile.WriteAllBytes(Path.Combine(folder, "BuildinFileManifest.json"), files.ToArray());

        using var setting = new MemoryStream();
        using (var w = new Utf8JsonWriter(setting, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", "data");
            w.WriteNumber("version", 1);
            w.WriteString("name", "ResourcesPathSetting");
            w.WriteStartObject("fields");
            w.WriteString("version", o.AppVersion);
            w.WriteString("platformType", o.Platform);
            w.WriteString("environmentType", o.Environment);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        AtomicFile.WriteAllBytes(Path.Combine(folder, "ResourcesPathSetting.json"), setting.ToArray());
    }

    /// <summary>
    /// Accepts a JSON array of unique, plain names without folders; an empty array passes.
    /// </summary>
    private static void CheckNameList(string location, byte[] data)
    {
        string[] names;
        try
        {
            names = JsonSerializer.Deserialize<string[]>(new TextAsset(location, data).Text)
                ?? throw new InvalidDataException($"{location} is not a JSON array of strings.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{location} is not a JSON array of strings: {e.Message}", e);
        }

        var unique = new HashSet<string>(StringComparer.Ordinal);
        foreach (string? name in names)
        {
            // Array elements can be null despite the declared type. The ".txt" is added only to
            // test the name under the location rules.
            if (name is null || !ContentNames.IsValidLocation(name + ".txt") || name.Contains('/'))
            {
                throw new InvalidDataException($"{location} lists a bad name '{ContentNames.Printable(name)}'.");
            }

            if (!unique.Add(name))
            {
                throw new InvalidDataException($"{location} lists {name} twice.");
            }
        }
    }

    /// <summary>
    /// Assets/_App/UI becomes assets__app_ui: lower case, with anything but a-z and 0-9 replaced by
    /// '_'. Outer underscores are trimmed, and a name with nothing left becomes "folder".
    /// </summary>
    private static string BundleBaseName(string folder)
    {
        if (folder.Length == 0)
        {
            return "root";
        }

        var sb = new StringBuilder(folder.Length);
        foreach (char c in folder.ToLowerInvariant())
        {
            sb.Append(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') ? c : '_');
        }

        string name = sb.ToString().Trim('_');
        if (name.Length == 0)
        {
            name = "folder";
        }

        // With the cut at 100, the bundle file name is at most 124 characters: 100, '_', 16 hash
        // digits and ".bundle".
        return name.Length > 100 ? name[..100] : name;
    }

    /// <summary>
    /// Environment and platform follow the same rule as versions, as they too become folder names.
    /// </summary>
    private static void RequireSegment(string value, string what)
    {
        if (!ContentNames.IsValidVersion(value))
        {
            throw new ArgumentException($"Bad {what} '{ContentNames.Printable(value)}'.");
        }
    }
}
