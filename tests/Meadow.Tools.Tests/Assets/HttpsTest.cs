/*
 * Serves built content over HTTPS with a certificate chain made on the spot, then asks a host mode
 * package for its version. The two cases differ only in whether the settings name the root's PEM
 * file, so a different outcome can be put down to that setting. MakeChain supplies the root, which
 * goes to the client as a file, and the leaf, which the server presents. Initialisation is merely
 * waited for; the verdict is read from the version request.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Tools.Tests.Assets;

/// <summary>A local self-signed root is trusted only through the trust-root file; validation is never off.</summary>
public sealed class HttpsTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_self_signed_server_is_trusted_only_through_the_trust_root_file(bool trust)
    {
        await using ContentFixture f = ContentFixture.Create().WithManyFiles(1, 100);
        // This build's built-in copy goes to another folder than the one the player is given, so
        // the version must come over the connection.
        f.Build("v1", builtin: Path.Combine(f.Dir, "other"));
        (X509Certificate2 root, X509Certificate2 leaf) = MakeChain();
        string rootFile = Path.Combine(f.Dir, "root.pem");
        // Only the certificate is exported; the root's private key does not reach the file.
        AtomicFile.WriteAllText(rootFile, root.ExportCertificatePem());
        // Port 0 lets the system pick a free port, so the address is read from the server after it
        // has started.
        await using Meadow.ContentServer.ContentServer server = await Meadow.ContentServer.ContentServer.StartAsync(
            f.PatchRoot, 0, new Meadow.ContentServer.ContentServerOptions { Certificate = leaf });
        Assert.Equal("https", server.BaseAddress.Scheme);

        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = f.Data, BuiltinContentPath = f.Builtin });
        AssetBundles.Initialize(new AssetBundleSettings { ManifestPublicKeyPem = f.PublicPem, TrustRootFile = trust ? rootFile : null });
        ResourcePackage package = AssetBundles.CreatePackage(ContentFixture.Package);
        string url = new Uri(server.BaseAddress, "test/1.0.0/Windows").ToString();
        InitializationOperation init = package.InitializeAsync(new HostPlayModeParameters
        {
            DecryptionServices = new XorDecryptionServices(ContentFixture.BundleKey),
            RemoteServices = new ContentFixture.Remote(url, url),
        });
        host.StepUntil(() => init.IsDone, "initialisation", TimeSpan.FromSeconds(30));
        RequestPackageVersionOperation version = package.RequestPackageVersionAsync();
        host.StepUntil(() => version.IsDone, "the version request", TimeSpan.FromSeconds(30));
        Assert.Equal(trust ? OperationStatus.Succeeded : OperationStatus.Failed, version.Status);
        if (trust)
        {
            Assert.Equal("v1", version.PackageVersion);
        }
        else
        {
            // Asking for SSL in the error keeps an unrelated failure, such as a wrong path, from
            // passing as a refused certificate.
            Assert.Contains("SSL", version.Error);
        }

        // AssetBundles is static, so its settings are torn down before another case initialises it
        // with a different trust root.
        AssetBundles.Shutdown();
    }

    /// <summary>
    /// Makes a root that signs a leaf for the local machine. Both returned certificates belong to
    /// the caller.
    /// </summary>
    private static (X509Certificate2 Root, X509Certificate2 Leaf) MakeChain()
    {
        DateTimeOffset now = TimeProvider.System.GetUtcNow();
        using ECDsa rootKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rootRequest = new CertificateRequest("CN=Meadow Test Root", rootKey, HashAlgorithmName.SHA256);
        // Marks the root as a certificate authority with no path length limit; without it, chain
        // building would not accept the root as an issuer.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // Starting a day back allows for clock differences. The leaf ends on day 29, inside the
        // root's 30, because Create rejects a leaf that outlives its issuer.
        X509Certificate2 root = rootRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));

        using ECDsa leafKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var leafRequest = new CertificateRequest("CN=localhost", leafKey, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // The client compares the host it connects to with these names, so both the loopback
        // address and localhost are listed.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        leafRequest.CertificateExtensions.Add(names.Build());
        leafRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        // Restricts the leaf to TLS server authentication.
        leafRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using X509Certificate2 signed = leafRequest.Create(root, now.AddDays(-1), now.AddDays(29), [1, 2, 3, 4]);
        using X509Certificate2 withKey = signed.CopyWithPrivateKey(leafKey);
        // The PKCS#12 round trip gives the leaf its own copy of the key, so it stays usable after
        // leafKey and the two interim certificates are disposed on return.
        X509Certificate2 leaf = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
        return (root, leaf);
    }
}
