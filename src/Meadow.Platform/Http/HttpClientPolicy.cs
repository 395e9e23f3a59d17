using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Meadow.Platform.Http;

/// <summary>
/// The one HTTP client policy of the process: HTTPS with certificate validation always on, optionally trusting an
/// extra root certificate from a file named in the settings (for a local self-signed server), and plain HTTP only
/// to loopback addresses.
/// </summary>
public static class HttpClientPolicy
{
    private static readonly object s_gate = new();
    private static HttpClient? s_client;
    private static X509Certificate2? s_extraRoot;

    /// <summary>Trusts <paramref name="pemOrDerPath"/> as an extra root for HTTPS (null: system roots only). Call before the first request.</summary>
    public static void SetTrustRoot(string? pemOrDerPath)
    {
        lock (s_gate)
        {
            s_extraRoot = pemOrDerPath is null ? null : X509CertificateLoader.LoadCertificateFromFile(pemOrDerPath);
            s_client?.Dispose();
            s_client = null;
        }
    }

    public static HttpClient Client
    {
        get
        {
            lock (s_gate)
            {
                return s_client ??= new HttpClient(CreateHandler(s_extraRoot), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
            }
        }
    }

    /// <summary>Throws when <paramref name="uri"/> is neither HTTPS nor HTTP to a loopback host.</summary>
    public static void EnsureAllowed(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return;
        }

        throw new InvalidOperationException($"Only HTTPS, or plain HTTP to this machine, is allowed ({uri.Scheme}://{uri.Host}).");
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    /// <summary>The URL without its query string, for logs.</summary>
    public static string Redact(Uri uri) => uri.GetLeftPart(UriPartial.Path);

    public static SocketsHttpHandler CreateHandler(X509Certificate2? extraRoot)
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        if (extraRoot is not null)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, chain, errors) => ValidateWithRoot(cert, chain, errors, extraRoot),
            };
        }

        return handler;
    }

    private static bool ValidateWithRoot(X509Certificate? cert, X509Chain? chain, SslPolicyErrors errors, X509Certificate2 root)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        // Only chain errors may be healed by the extra root; a name mismatch never is.
        if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0 || cert is null)
        {
            return false;
        }

        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(root);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (X509ChainElement e in chain.ChainElements)
            {
                custom.ChainPolicy.ExtraStore.Add(e.Certificate);
            }
        }

        using var leaf = new X509Certificate2(cert);
        return custom.Build(leaf);
    }
}
