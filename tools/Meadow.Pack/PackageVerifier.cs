/*
 * Checks a package folder by following the chain from version file to signed manifest to bundles
 * to assets. Verify returns at once when a link the rest depends on is broken, but collects
 * problems from the manifest's identity check onward, so one run can report several bad bundles.
 * An empty list means that no problem was found.
 */
using System.Security.Cryptography;
using Meadow.Platform.Assets;

namespace Meadow.Pack;

/// <summary>Checks a built package folder as the host would, and a little more (every bundle, every asset).</summary>
public static class PackageVerifier
{
    public static IReadOnlyList<string> Verify(string folder, string packageName, string publicKeyPem, byte bundleKey)
    {
        var problems = new List<string>();
        using ECDsa key = ManifestSignature.LoadPublicKey(publicKeyPem);
        string versionFile = Path.Combine(folder, PackageManifest.VersionFileName(packageName));
        if (!File.Exists(versionFile))
        {
            return [$"no version file {versionFile}"];
        }

        // Trimmed so that a trailing newline is harmless, then validated before it becomes part of
        // a file name.
        string version = File.ReadAllText(versionFile).Trim();
        if (!ContentNames.IsValidVersion(version))
        {
            return [$"bad version '{ContentNames.Printable(version)}'"];
        }

        string manifestPath = ContentNames.ResolveUnder(folder, PackageManifest.ManifestFileName(packageName, version));
        string signaturePath = ContentNames.ResolveUnder(folder, PackageManifest.SignatureFileName(packageName, version));
        if (!File.Exists(manifestPath) || !File.Exists(signaturePath))
        {
            return [$"manifest or signature of {version} missing"];
        }

        byte[] manifestBytes = File.ReadAllBytes(manifestPath);
        // The signature covers the raw bytes, so it is checked before they are parsed and before
        // any value in them is used.
        if (!ManifestSignature.Verify(manifestBytes, File.ReadAllBytes(signaturePath), key))
        {
            return ["the manifest signature does not verify"];
        }

        PackageManifest manifest;
        try
        {
            manifest = PackageManifest.Parse(manifestBytes);
        }
        catch (InvalidDataException e)
        {
            return [e.Message];
        }

        // A valid signature does not show that the manifest belongs under this name: a signed
        // manifest of another version, renamed, would pass the check above.
        if (manifest.PackageName != packageName || manifest.Version != version)
        {
            problems.Add($"the manifest is {manifest.PackageName} {manifest.Version}, not {packageName} {version}");
        }

        // Holds only the bundles that passed their checks, keyed by the file name that assets
        // refer to.
        var archives = new Dictionary<string, BundleArchive>(StringComparer.Ordinal);
        foreach (ManifestBundle b in manifest.Bundles)
        {
            string path = ContentNames.ResolveUnder(folder, b.FileName);
            if (!File.Exists(path))
            {
                problems.Add($"{b.FileName}: missing");
                continue;
            }

            // Applying the transform again with the same key restores the plain archive, which is
            // what the manifest's size and hashes describe. A wrong key therefore shows up as a
            // SHA-256 mismatch.
            byte[] plain = PackageBuilder.Transform(File.ReadAllBytes(path), bundleKey);
            if (plain.Length != b.Size || Convert.ToHexStringLower(SHA256.HashData(plain)) != b.Sha256)
            {
                problems.Add($"{b.FileName}: size or SHA-256 differs from the manifest");
                continue;
            }

            try
            {
                archives[b.FileName] = BundleArchive.LoadFromStream(new MemoryStream(plain), b.Crc, 81920, b.FileName);
            }
            catch (InvalidDataException e)
            {
                problems.Add($"{b.FileName}: {e.Message}");
            }
        }

        foreach (ManifestAsset a in manifest.Assets)
        {
            // Assets of a bundle that failed above are skipped, so one damaged bundle gives one
            // problem and not one for each of its assets.
            if (archives.TryGetValue(a.Bundle, out BundleArchive? archive) && !archive.Contains(a.Location))
            {
                problems.Add($"{a.Location}: not in {a.Bundle}");
            }
        }

        return problems;
    }
}
