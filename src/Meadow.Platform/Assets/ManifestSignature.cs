using System.Security.Cryptography;

namespace Meadow.Platform.Assets;

/// <summary>
/// Manifest signatures: ECDSA P-256 over SHA-256 of the exact manifest bytes, stored as base64 text of the
/// 64-byte r||s form. The pack tool holds the private key (PKCS#8 PEM, kept outside the repository); the host
/// carries only the public key (SubjectPublicKeyInfo PEM, a setting). Thread-safe.
/// </summary>
public static class ManifestSignature
{
    public static string Sign(ReadOnlySpan<byte> manifest, ECDsa privateKey)
    {
        RequireP256(privateKey);
        return Convert.ToBase64String(privateKey.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>True when <paramref name="signatureText"/> is a valid signature of <paramref name="manifest"/>; never throws for bad input.</summary>
    public static bool Verify(ReadOnlySpan<byte> manifest, ReadOnlySpan<byte> signatureText, ECDsa publicKey)
    {
        if (signatureText.Length > 256)
        {
            return false;
        }

        Span<char> chars = stackalloc char[signatureText.Length];
        for (int i = 0; i < signatureText.Length; i++)
        {
            chars[i] = (char)signatureText[i];
        }

        Span<byte> signature = stackalloc byte[192];
        if (!Convert.TryFromBase64Chars(chars.Trim(), signature, out int n) || n != 64)
        {
            return false;
        }

        try
        {
            return publicKey.VerifyData(manifest, signature[..n], HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Reads a P-256 public key from PEM text; throws for another curve or a private key.</summary>
    public static ECDsa LoadPublicKey(string pem)
    {
        ArgumentNullException.ThrowIfNull(pem);
        if (pem.Contains("PRIVATE KEY", StringComparison.Ordinal))
        {
            throw new ArgumentException("The host takes the public key only; a private key was given.", nameof(pem));
        }

        ECDsa key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            RequireP256(key);
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    public static ECDsa LoadPrivateKey(string pem)
    {
        ArgumentNullException.ThrowIfNull(pem);
        ECDsa key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            RequireP256(key);
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>A new key pair: (private PKCS#8 PEM, public SubjectPublicKeyInfo PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    private static void RequireP256(ECDsa key)
    {
        ECParameters p = key.ExportParameters(false);
        if (key.KeySize != 256 || p.Curve.Oid?.Value != "1.2.840.10045.3.1.7")
        {
            throw new CryptographicException("Manifest keys are ECDSA P-256.");
        }
    }
}
