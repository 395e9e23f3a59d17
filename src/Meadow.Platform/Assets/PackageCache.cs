using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>
/// The download cache of one package: "version.txt" (the current version), "manifests/" (signed manifests with
/// their ".sig"), "bundles/" (verified bundle files, stored transformed as served). Downloads go to a unique
/// ".part" file beside their target and are moved in only after the size and SHA-256 check, so the folder holds
/// nothing but verified files; ".part" files left by a killed process are removed when the cache opens.
/// Thread-safe for distinct files.
/// </summary>
internal sealed class PackageCache
{
    private const string PartSuffix = ".part";

    public PackageCache(string cacheRoot, string packageName)
    {
        Root = ContentNames.ResolveUnder(cacheRoot, ContentNames.RequirePackageName(packageName));
        PackageName = packageName;
        ManifestFolder = Path.Combine(Root, "manifests");
        BundleFolder = Path.Combine(Root, "bundles");
        RequireRealFolder(Root);
        RequireRealFolder(ManifestFolder);
        RequireRealFolder(BundleFolder);
        foreach (string file in Directory.EnumerateFileSystemEntries(BundleFolder).Concat(Directory.EnumerateFileSystemEntries(ManifestFolder)))
        {
            // Only verified files are moved in, so partial files and links are leftovers or planted.
            if (file.EndsWith(PartSuffix, StringComparison.Ordinal) || new FileInfo(file).LinkTarget is not null)
            {
                AtomicFile.TryDelete(file);
            }
        }
    }

    public string Root { get; }

    public string PackageName { get; }

    public string ManifestFolder { get; }

    public string BundleFolder { get; }

    public string? ReadCurrentVersion()
    {
        string path = Path.Combine(Root, "version.txt");
        if (!File.Exists(path))
        {
            return null;
        }

        string text = File.ReadAllText(path).Trim();
        return ContentNames.IsValidVersion(text) ? text : null;
    }

    public void SaveCurrentVersion(string version) => AtomicFile.WriteAllText(Path.Combine(Root, "version.txt"), ContentNames.RequireVersion(version));

    public string ManifestPath(string version) => ContentNames.ResolveUnder(ManifestFolder, PackageManifest.ManifestFileName(PackageName, version));

    public string SignaturePath(string version) => ContentNames.ResolveUnder(ManifestFolder, PackageManifest.SignatureFileName(PackageName, version));

    /// <summary>Stores a verified manifest: the signature first, so a manifest file never sits without its signature.</summary>
    public void SaveManifest(string version, byte[] manifest, byte[] signature)
    {
        AtomicFile.WriteAllBytes(SignaturePath(version), signature);
        AtomicFile.WriteAllBytes(ManifestPath(version), manifest);
    }

    public string BundlePath(string fileName) => ContentNames.ResolveUnder(BundleFolder, ContentNames.RequireFileName(fileName, "bundle"));

    /// <summary>True when the verified file is in the cache (only verified files are ever moved in).</summary>
    public bool HasBundle(ManifestBundle bundle) => HasBundle(bundle, BundlePath(bundle.FileName));

    /// <summary>As <see cref="HasBundle(ManifestBundle)"/>, for a caller that already holds the bundle's path.</summary>
    public static bool HasBundle(ManifestBundle bundle, string bundlePath)
    {
        var info = new FileInfo(bundlePath);
        return info.Exists && info.Length == bundle.Size;
    }

    /// <summary>The length of every file in the bundle folder but partial ones, by name: one folder read instead of a look-up per bundle.</summary>
    public Dictionary<string, long> BundleLengths()
    {
        var lengths = new Dictionary<string, long>(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
        foreach (FileInfo info in new DirectoryInfo(BundleFolder).EnumerateFiles())
        {
            if (!info.Name.EndsWith(PartSuffix, StringComparison.Ordinal))
            {
                lengths[info.Name] = info.Length;
            }
        }

        return lengths;
    }

    public string NewPartPath(string fileName) => BundlePath(fileName) + "." + Guid.NewGuid().ToString("N") + PartSuffix;

    public int PartFileCount() => Directory.EnumerateFiles(BundleFolder, "*" + PartSuffix).Count();

    /// <summary>Deletes bundles and manifests <paramref name="manifest"/> does not use; returns how many files went.</summary>
    public int ClearUnused(PackageManifest manifest)
    {
        int removed = 0;
        foreach (string path in Directory.EnumerateFiles(BundleFolder))
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(PartSuffix, StringComparison.Ordinal))
            {
                continue;
            }

            if (!manifest.TryGetBundle(name, out _))
            {
                AtomicFile.TryDelete(path);
                removed++;
            }
        }

        string keepManifest = PackageManifest.ManifestFileName(PackageName, manifest.Version);
        string keepSignature = PackageManifest.SignatureFileName(PackageName, manifest.Version);
        foreach (string path in Directory.EnumerateFiles(ManifestFolder))
        {
            string name = Path.GetFileName(path);
            if (name != keepManifest && name != keepSignature && !name.StartsWith('.'))
            {
                AtomicFile.TryDelete(path);
                removed++;
            }
        }

        return removed;
    }

    /// <summary>Makes <paramref name="folder"/> a real folder: a link there would send writes to its target, outside the cache.</summary>
    private static void RequireRealFolder(string folder)
    {
        if (new FileInfo(folder).LinkTarget is not null)
        {
            File.Delete(folder);
        }

        Directory.CreateDirectory(folder);
    }
}
