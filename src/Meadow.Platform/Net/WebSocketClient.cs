using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Meadow.Engine;

namespace Meadow.Platform.Net;

/// <summary>
/// A WebSocket client over <see cref="ClientWebSocket"/> that reports through events instead of awaits.
/// <para>
/// <see cref="Connect"/> starts one background task that connects and then receives until the connection ends.
/// It raises <see cref="Opened"/>, <see cref="TextReceived"/> (fragments joined into one message),
/// <see cref="BinaryReceived"/>, <see cref="Error"/> (with the HTTP status when the server refused the upgrade) and,
/// last and exactly once, <see cref="Closed"/>. Events are posted to <see cref="WebSocketClientOptions.Context"/>
/// (the engine's main thread) in the order they happened. A client connects once; reconnecting takes a new client.
/// </para>
/// <para>
/// Rules: <c>wss://</c> with the system's certificate validation, which cannot be turned off; <c>ws://</c> only to a
/// loopback address. Sends are serialised, one frame on the wire at a time. A message over
/// <see cref="WebSocketClientOptions.MaxMessageBytes"/> closes the connection. Error texts never carry the URL,
/// since a signed URL is a credential.
/// </para>
/// </summary>
public sealed partial class WebSocketClient : IDisposable
{
    private const int ReceiveChunk = 16 * 1024;
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Uri _uri;
    private readonly WebSocketClientOptions _options;
    private readonly ClientWebSocket _socket = new();
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _abort = new();
    private Task _loop = Task.CompletedTask;
    private int _state;
    private volatile bool _disposed;

    /// <summary>Makes a client for <paramref name="uri"/>; throws <see cref="ArgumentException"/> when the address is not allowed.</summary>
    public WebSocketClient(Uri uri, WebSocketClientOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(uri);
        string? refusal = CheckAddress(uri);
        if (refusal is not null)
        {
            throw new ArgumentException(refusal, nameof(uri));
        }

        _uri = uri;
        _options = options ?? new WebSocketClientOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(_options.MaxMessageBytes, 1);
        _socket.Options.CollectHttpResponseDetails = true;
        _socket.Options.KeepAliveInterval = _options.KeepAliveInterval;
    }

    /// <summary>Raised once the upgrade succeeded.</summary>
    public event Action? Opened;

    /// <summary>A whole text message.</summary>
    public event Action<string>? TextReceived;

    /// <summary>A whole binary message.</summary>
    public event Action<byte[]>? BinaryReceived;

    public event Action<WebSocketClientError>? Error;

    /// <summary>Raised last, once, however the connection ended (including a refused or failed connect).</summary>
    public event Action<WebSocketClosure>? Closed;

    public WebSocketClientState State => (WebSocketClientState)Volatile.Read(ref _state);

    /// <summary>True while messages can be sent. Any thread.</summary>
    public bool IsOpen => State == WebSocketClientState.Open && _socket.State == WebSocketState.Open;

    /// <summary>Why <paramref name="uri"/> may not be used, or null when it may.</summary>
    public static string? CheckAddress(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri)
        {
            return "A WebSocket address is absolute.";
        }

        return uri.Scheme switch
        {
            "wss" => null,
            "ws" when uri.IsLoopback => null,
            "ws" => "Unencrypted ws:// is allowed only to a loopback address; use wss://.",
            _ => $"Not a WebSocket scheme: {uri.Scheme}.",
        };
    }

    /// <summary>Starts connecting in the background. Any thread; once per client.</summary>
    public void Connect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.CompareExchange(ref _state, (int)WebSocketClientState.Connecting, (int)WebSocketClientState.Created) != (int)WebSocketClientState.Created)
        {
            throw new InvalidOperationException("A WebSocket client connects once; make a new one to reconnect.");
        }

        _loop = Task.Run(RunAsync);
    }

    /// <summary>Sends one text message; false (and <see cref="Error"/>) when it could not be sent. Any thread.</summary>
    public Task<bool> SendTextAsync(string text, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, cancellation);
    }

    /// <summary>Sends one binary message; false (and <see cref="Error"/>) when it could not be sent. Any thread.</summary>
    public Task<bool> SendBinaryAsync(ReadOnlyMemory<byte> data, CancellationToken cancellation = default) =>
        SendAsync(data, WebSocketMessageType.Binary, cancellation);

    /// <summary>
    /// Sends a close and waits for the peer's, at most <see cref="WebSocketClientOptions.CloseTimeout"/>; then the
    /// connection is aborted. Completes after <see cref="Closed"/> has been raised (or posted). Any thread.
    /// </summary>
    public async Task CloseAsync(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string? description = null)
    {
        int previous = Interlocked.CompareExchange(ref _state, (int)WebSocketClientState.Closed, (int)WebSocketClientState.Created);
        if (previous is (int)WebSocketClientState.Created or (int)WebSocketClientState.Closed)
        {
            return;
        }

        if (previous == (int)WebSocketClientState.Open)
        {
            await SendCloseAsync(status, description).ConfigureAwait(false);
        }

        SetState(WebSocketClientState.Closing, from: (WebSocketClientState)previous);
        if (previous == (int)WebSocketClientState.Connecting)
        {
            CancelQuietly();
        }
        else
        {
            try
            {
                _abort.CancelAfter(_options.CloseTimeout);
            }
            catch (ObjectDisposedException)
            {
            }
        }

        await _loop.ConfigureAwait(false);
    }

    /// <summary>Aborts the connection at once; no event is raised after this. Any thread.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        CancelQuietly();
        _socket.Abort();
        _loop.ContinueWith(
            static (_, state) =>
            {
                var client = (WebSocketClient)state!;
                client._socket.Dispose();
                client._sendGate.Dispose();
                client._abort.Dispose();
            },
            this,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private async Task RunAsync()
    {
        bool wasOpen = false;
        WebSocketCloseStatus? closeStatus = null;
        string? closeDescription = null;
        try
        {
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token))
            {
                connectTimeout.CancelAfter(_options.ConnectTimeout);
                try
                {
                    await _socket.ConnectAsync(_uri, connectTimeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_abort.IsCancellationRequested)
                {
                    RaiseError(new WebSocketClientError($"the connection was not open within {_options.ConnectTimeout.TotalSeconds:0.#} s", null, null));
                    return;
                }
            }

            if (!SetState(WebSocketClientState.Open, from: WebSocketClientState.Connecting))
            {
                // Closed while the upgrade was finishing: drop the fresh connection.
                _socket.Abort();
                return;
            }

            wasOpen = true;
            Raise(() => Opened?.Invoke());
            (closeStatus, closeDescription) = await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (WebSocketException e) when (!wasOpen && _socket.HttpStatusCode != 0)
        {
            HttpStatusCode status = _socket.HttpStatusCode;
            RaiseError(new WebSocketClientError(Describe(e), status, ReasonPhrase(status)));
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            // Closed by us: a close that timed out, or Dispose.
        }
        catch (Exception e) when (!_disposed)
        {
            RaiseError(new WebSocketClientError(Describe(e), null, null));
        }
        catch (Exception)
        {
            // Aborted by Dispose: nothing is reported any more.
        }
        finally
        {
            Volatile.Write(ref _state, (int)WebSocketClientState.Closed);
            var closure = new WebSocketClosure(closeStatus, closeDescription, wasOpen);
            Raise(() => Closed?.Invoke(closure));
        }
    }

    private async Task<(WebSocketCloseStatus?, string?)> ReceiveLoopAsync()
    {
        var message = new ArrayBufferWriter<byte>(ReceiveChunk);
        bool discarding = false;
        CancellationToken token = _abort.Token;
        while (true)
        {
            ValueWebSocketReceiveResult result = await _socket.ReceiveAsync(message.GetMemory(ReceiveChunk), token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                WebSocketCloseStatus? status = _socket.CloseStatus;
                string? description = _socket.CloseStatusDescription;
                if (_socket.State == WebSocketState.CloseReceived)
                {
                    await SendCloseAsync(status ?? WebSocketCloseStatus.NormalClosure, null).ConfigureAwait(false);
                }

                return (status, description);
            }

            message.Advance(result.Count);
            if (discarding)
            {
                message.ResetWrittenCount();
                continue;
            }

            if (message.WrittenCount > _options.MaxMessageBytes)
            {
                discarding = true;
                message.ResetWrittenCount();
                RaiseError(new WebSocketClientError($"a message was larger than {_options.MaxMessageBytes} bytes", null, null));
                await BeginCloseAsync(WebSocketCloseStatus.MessageTooBig, "message too big").ConfigureAwait(false);
                continue;
            }

            if (!result.EndOfMessage)
            {
                continue;
            }

            if (result.MessageType == WebSocketMessageType.Text)
            {
                string text;
                try
                {
                    text = s_strictUtf8.GetString(message.WrittenSpan);
                }
                catch (DecoderFallbackException)
                {
                    discarding = true;
                    message.ResetWrittenCount();
                    RaiseError(new WebSocketClientError("a text message was not valid UTF-8", null, null));
                    await BeginCloseAsync(WebSocketCloseStatus.InvalidPayloadData, "invalid utf-8").ConfigureAwait(false);
                    continue;
                }

                Raise(() => TextReceived?.Invoke(text));
            }
            else
            {
                byte[] data = message.WrittenSpan.ToArray();
                Raise(() => BinaryReceived?.Invoke(data));
            }

            message.ResetWrittenCount();
        }
    }

    private async Task<bool> SendAsync(ReadOnlyMemory<byte> data, WebSocketMessageType type, CancellationToken cancellation)
    {
        if (!IsOpen)
        {
            return false;
        }

        if (data.Length > _options.MaxMessageBytes)
        {
            RaiseError(new WebSocketClientError($"a message to send was larger than {_options.MaxMessageBytes} bytes", null, null));
            return false;
        }

        try
        {
            await _sendGate.WaitAsync(cancellation).ConfigureAwait(false);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }

        try
        {
            await _socket.SendAsync(data, type, endOfMessage: true, cancellation).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            if (!_disposed)
            {
                RaiseError(new WebSocketClientError($"send failed: {Describe(e)}", null, null));
            }

            return false;
        }
        finally
        {
            ReleaseQuietly();
        }
    }

    private async Task BeginCloseAsync(WebSocketCloseStatus status, string description)
    {
        SetState(WebSocketClientState.Closing, from: WebSocketClientState.Open);
        await SendCloseAsync(status, description).ConfigureAwait(false);
        try
        {
            _abort.CancelAfter(_options.CloseTimeout);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Sends our close frame, taking the send slot so it never interleaves with a message.</summary>
    private async Task SendCloseAsync(WebSocketCloseStatus status, string? description)
    {
        using var timeout = new CancellationTokenSource(_options.CloseTimeout);
        try
        {
            await _sendGate.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            return;
        }

        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(status, description, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The receive loop sees the broken connection and reports it.
        }
        finally
        {
            ReleaseQuietly();
        }
    }

    private bool SetState(WebSocketClientState to, WebSocketClientState from) =>
        Interlocked.CompareExchange(ref _state, (int)to, (int)from) == (int)from;

    private void RaiseError(WebSocketClientError error) => Raise(() => Error?.Invoke(error));

    private void Raise(Action raise)
    {
        if (_disposed)
        {
            return;
        }

        SynchronizationContext? context = _options.Context;
        if (context is not null)
        {
            context.Post(
                static state =>
                {
                    var (client, action) = ((WebSocketClient, Action))state!;
                    if (!client._disposed)
                    {
                        action();
                    }
                },
                (this, raise));
            return;
        }

        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void CancelQuietly()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void ReleaseQuietly()
    {
        try
        {
            _sendGate.Release();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The exception's messages with every URL query removed.</summary>
    private string Describe(Exception e)
    {
        var text = new StringBuilder();
        for (Exception? current = e; current is not null; current = current.InnerException)
        {
            if (text.Length > 0)
            {
                text.Append(" <- ");
            }

            text.Append(current.GetType().Name).Append(": ").Append(current.Message);
        }

        string described = text.ToString()
            .Replace(_uri.OriginalString, "(url)", StringComparison.Ordinal)
            .Replace(_uri.AbsoluteUri, "(url)", StringComparison.Ordinal);
        return QueryPattern().Replace(described, "?(query)");
    }

    private static string ReasonPhrase(HttpStatusCode status)
    {
        using var response = new HttpResponseMessage(status);
        return response.ReasonPhrase ?? status.ToString();
    }

    [GeneratedRegex(@"\?[^\s'""]+")]
    private static partial Regex QueryPattern();
}
