using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Win32.SafeHandles;

namespace Meadow.Platform.Assets;

/// <summary>
/// The manager's HTTP side: HTTPS with certificate validation always on (an extra root only through an explicit
/// trust-root file), plain HTTP only to loopback, no redirects (a redirect could step down to plain HTTP),
/// bounded bodies, and time-outs on the injected clock. Thread-safe; one per asset system.
/// </summary>
internal sealed class ContentHttp : IDisposable
{
    /// <summary>The most a download reads and hands on at once.</summary>
    public const int ChunkBytes = 128 * 1024;

    private readonly HttpClient _client;
    private readonly TimeProvider _clock;
    private readonly X509Certificate2? _trustRoot;

    public ContentHttp(TimeProvider clock, string? trustRootFile)
    {
        _clock = clock;
        if (!string.IsNullOrEmpty(trustRootFile))
        {
            _trustRoot = X509CertificateLoader.LoadCertificateFromFile(trustRootFile);
        }

        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            MaxConnectionsPerServer = 64,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            UseCookies = false,
            UseProxy = false,
        };
        if (_trustRoot is not null)
        {
            handler.SslOptions.RemoteCertificateValidationCallback = ValidateWithTrustRoot;
        }

        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeProvider Clock => _clock;

    /// <summary>Throws unless <paramref name="url"/> is absolute HTTPS, or HTTP to a loopback host.</summary>
    public static Uri RequireAllowedUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            throw new InvalidOperationException($"Not an absolute URL: {ContentNames.Printable(url)}");
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip))))
        {
            return uri;
        }

        throw new InvalidOperationException($"Refused {uri.Scheme}://{uri.Host}: content is fetched over HTTPS, plain HTTP only from loopback.");
    }

    /// <summary>GETs a small body (at most <paramref name="maxBytes"/>) within <paramref name="timeout"/> on the clock.</summary>
    public async Task<byte[]> GetBytesAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancellation)
    {
        Uri uri = RequireAllowedUrl(url);
        using var timer = new CancellationTokenSource(timeout, _clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancellation);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            RequireOk(response, url);
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                throw new InvalidDataException($"{url} is larger than {maxBytes} bytes.");
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            using var memory = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + n > maxBytes)
                {
                    throw new InvalidDataException($"{url} is larger than {maxBytes} bytes.");
                }

                memory.Write(buffer, 0, n);
            }

            return memory.ToArray();
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"{url} did not answer within {timeout.TotalSeconds:0.###} s.");
        }
    }

    /// <summary>
    /// Streams <paramref name="url"/> into <paramref name="partPath"/> (created new). The time-out is a stall
    /// time-out: it restarts whenever bytes arrive. A body longer than <paramref name="expectedSize"/> is refused
    /// as soon as it is seen. <paramref name="onBytes"/> gets each chunk (at most <see cref="ChunkBytes"/>) and its
    /// offset after it was written (worker thread); it may change the chunk in place, whose memory is reused after
    /// the call. The next chunk is being received meanwhile.
    /// </summary>
    public async Task DownloadToFileAsync(string url, string partPath, long expectedSize, TimeSpan timeout, Action<Memory<byte>, long> onBytes, CancellationToken cancellation)
    {
        Uri uri = RequireAllowedUrl(url);
        using var timer = new CancellationTokenSource(timeout, _clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancellation);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            RequireOk(response, url);
            if (response.Content.Headers.ContentLength is long declared && declared != expectedSize)
            {
                throw new InvalidDataException($"{url} has {declared} bytes, the manifest says {expectedSize}.");
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);

            // Plain positional writes on this worker: a page-cache write of one chunk costs less than the
            // thread-pool hop of an asynchronous file write. No flush to disk: what guards the cache is the
            // caller's size and SHA-256 check before the atomic move (and the CRC check on load).
            using SafeFileHandle file = File.OpenHandle(partPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            byte[] current = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            byte[] next = ArrayPool<byte>.Shared.Rent(ChunkBytes);
            Task<int>? pending = null;
            try
            {
                long total = 0;
                timer.CancelAfter(timeout);
                pending = body.ReadAsync(current.AsMemory(0, ChunkBytes), linked.Token).AsTask();
                int n;
                while ((n = await pending.ConfigureAwait(false)) > 0)
                {
                    pending = null;
                    timer.CancelAfter(timeout);
                    total += n;
                    if (total > expectedSize)
                    {
                        throw new InvalidDataException($"{url} is longer than the manifest's {expectedSize} bytes.");
                    }

                    // Two buffers: the socket fills one while the other is written and handed on.
                    pending = body.ReadAsync(next.AsMemory(0, ChunkBytes), linked.Token).AsTask();
                    RandomAccess.Write(file, current.AsSpan(0, n), total - n);
                    onBytes(current.AsMemory(0, n), total - n);
                    (current, next) = (next, current);
                }

                pending = null;
                if (total != expectedSize)
                {
                    throw new InvalidDataException($"{url} ended after {total} of {expectedSize} bytes.");
                }
            }
            finally
            {
                if (pending is not null)
                {
                    // A read still in flight must end before its buffer goes back to the pool.
                    await linked.CancelAsync().ConfigureAwait(false);
                    await ((Task)pending).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                }

                ArrayPool<byte>.Shared.Return(current);
                ArrayPool<byte>.Shared.Return(next);
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            throw new TimeoutException($"{url} stalled for {timeout.TotalSeconds:0.###} s.");
        }
    }

    public void Dispose()
    {
        _client.Dispose();
        _trustRoot?.Dispose();
    }

    private static void RequireOk(HttpResponseMessage response, string url)
    {
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new HttpRequestException($"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}.", null, response.StatusCode);
        }
    }

    private bool ValidateWithTrustRoot(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        // Only chain errors may be mended by the extra root; a name mismatch or a missing certificate never.
        if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0)
        {
            return false;
        }

        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(_trustRoot!);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (X509ChainElement element in chain.ChainElements)
            {
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }

        using var leaf = new X509Certificate2(certificate);
        return custom.Build(leaf);
    }
}
