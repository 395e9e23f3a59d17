using Meadow.Engine;

namespace Meadow.Platform.Http;

/// <summary>
/// One HTTP GET into an in-memory buffer with a size cap. <see cref="SendAsync"/> never throws for network or HTTP
/// failures: it sets <see cref="Result"/> and <see cref="Error"/>. Cancellation by the caller's token is rethrown as
/// <see cref="OperationCanceledException"/>. Logs and errors never carry the query string.
/// </summary>
public sealed class HttpGetRequest : IDisposable
{
    public const long DefaultMaxBytes = 64L * 1024 * 1024;
    private readonly HttpClient _client;
    private byte[]? _data;

    public HttpGetRequest(string url, long maxBytes = DefaultMaxBytes, HttpClient? client = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            throw new ArgumentException("The request URL is not an absolute URL.", nameof(url));
        }

        Uri = uri;
        MaxBytes = maxBytes;
        _client = client ?? HttpClientPolicy.Client;
    }

    public Uri Uri { get; }

    public long MaxBytes { get; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    public int StatusCode { get; private set; }

    public string Error { get; private set; } = string.Empty;

    /// <summary>The body on success; null otherwise.</summary>
    public byte[]? Data => Result == HttpResult.Success ? _data : null;

    public bool IsDone => Result != HttpResult.InProgress;

    public async Task SendAsync(CancellationToken cancellation = default)
    {
        try
        {
            HttpClientPolicy.EnsureAllowed(Uri);
            using var request = new HttpRequestMessage(HttpMethod.Get, Uri);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Fail(HttpResult.ProtocolError, $"HTTP/1.1 {StatusCode} {response.ReasonPhrase}");
                return;
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                Fail(HttpResult.DataProcessingError, $"The response is larger than {MaxBytes} bytes.");
                return;
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MaxBytes)
                {
                    Fail(HttpResult.DataProcessingError, $"The response is larger than {MaxBytes} bytes.");
                    return;
                }

                buffer.Write(chunk, 0, read);
            }

            _data = buffer.ToArray();
            Result = HttpResult.Success;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            Fail(HttpResult.ConnectionError, "Request aborted");
            throw;
        }
        catch (InvalidOperationException e)
        {
            Fail(HttpResult.ConnectionError, e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            Fail(HttpResult.ConnectionError, Describe(e));
        }
    }

    public void Dispose() => _data = null;

    private void Fail(HttpResult result, string error)
    {
        Result = result;
        Error = error;
        _data = null;
    }

    private string Describe(Exception e)
    {
        // Exception texts may quote the full URL; keep only the part without the query.
        string message = e.InnerException?.Message ?? e.Message;
        return string.IsNullOrEmpty(Uri.Query) ? message : message.Replace(Uri.Query, string.Empty, StringComparison.Ordinal);
    }
}
