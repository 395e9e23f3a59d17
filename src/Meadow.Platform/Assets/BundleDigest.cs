using System.Security.Cryptography;

namespace Meadow.Platform.Assets;

/// <summary>SHA-256 and length of a bundle as its manifest states them: over the bytes the decryption service reads back.</summary>
internal static class BundleDigest
{
    /// <summary>Throws <see cref="InvalidDataException"/> unless the file at <paramref name="file"/> is <paramref name="bundle"/>.</summary>
    public static void Require(IDecryptionServices decryption, DecryptFileInfo file, ManifestBundle bundle)
    {
        using Stream stream = decryption.OpenBundleStream(file);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            sha.AppendData(buffer, 0, n);
            total += n;
        }

        if (total != bundle.Size || Convert.ToHexStringLower(sha.GetHashAndReset()) != bundle.Sha256)
        {
            throw new InvalidDataException($"{bundle.FileName} failed its SHA-256 check.");
        }
    }
}
