/*
 * Hosts a loopback web server whose single handler refuses an HTTP request with a JSON reason or
 * upgrades it to a WebSocket and serves it until either side ends. Each connection runs its own
 * loop: receive one whole text message, record it, validate it, then send an error frame or the
 * scripted answer. StartAsync must complete before WaitForShutdownAsync is called, and StopAsync
 * or disposal ends the server. Connections run concurrently and share only the counters and the
 * request list, so the counters change through Interlocked and the list is used under its own
 * lock.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Meadow.SpeechServer;

/// <summary>
/// A stand-in for the speech synthesis service, on 127.0.0.1 only, speaking the client's protocol: a signed
/// WebSocket upgrade on <c>/v2/tts</c> (checked by <see cref="HandshakeCheck"/>, refused with 401/403 and a JSON
/// reason), then per request JSON frames of base64 16-bit PCM from <see cref="SpeechServerOptions.Script"/>.
/// The audio is a deterministic ramp (<see cref="RampSample"/>) so a client's output can be checked sample by sample.
/// Runs in-process for tests (<see cref="StartAsync"/>) or as the tool's program.
/// </summary>
public sealed class SpeechService : IAsyncDisposable
{
    /// <summary>
    /// Limit on one assembled message, not on one read: 65536 bytes pass, 65537 end the connection.
    /// </summary>
    private const int MaxRequestBytes = 64 * 1024;

    private readonly SpeechServerOptions _options;
    /// <summary>
    /// Guarded by locking the list itself, since several connections may add while a caller reads.
    /// </summary>
    private readonly List<string> _requests = [];
    /// <summary>
    /// Non-null only between a successful start and the next stop; the start and wait guards rely
    /// on this.
    /// </summary>
    private WebApplication? _app;
    private int _accepted;
    private int _refused;
    private int _open;

    public SpeechService(SpeechServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>Upgrades accepted so far.</summary>
    public int AcceptedConnections => Volatile.Read(ref _accepted);

    /// <summary>Connections upgraded and not yet ended.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    /// <summary>Upgrade requests refused so far.</summary>
    public int RefusedConnections => Volatile.Read(ref _refused);

    /// <summary>The request texts received, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            // Returns a copy taken under the lock, so the caller can enumerate it while
            // connections go on adding.
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>Sample <paramref name="index"/> of the ramp every audio frame is cut from.</summary>
    public static short RampSample(int index) => (short)((index * 331 % 65536) - 32768);

    /// <summary>Starts listening and returns the base address, <c>ws://127.0.0.1:PORT/</c>.</summary>
    public async Task<Uri> StartAsync(CancellationToken cancellation = default)
    {
        // Tests the field that is set only after listening succeeded, so a start that threw, for
        // example on a port in use, leaves it null.
        if (_app is not null)
        {
            throw new InvalidOperationException("The server is already started.");
        }

        // Empty Args keep the host process's own command line out of the web host's configuration.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, _options.Port));
        WebApplication app = builder.Build();
        // Must come before the terminal handler: this middleware supplies the WebSocket feature
        // that HandleAsync uses to detect and accept upgrades.
        app.UseWebSockets();
        app.Run(HandleAsync);
        await app.StartAsync(cancellation).ConfigureAwait(false);
        _app = app;
        // Read only after the start, because with port 0 the real port is known once the socket is
        // bound. Only the port is taken from this http address; the scheme and host are written
        // anew for WebSocket clients.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var http = new Uri(address);
        return new Uri($"ws://127.0.0.1:{http.Port}/");
    }

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM) or <see cref="StopAsync"/> runs.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) =>
        (_app ?? throw new InvalidOperationException("The server is not started.")).WaitForShutdownAsync(cancellation);

    public async Task StopAsync()
    {
        // The field is cleared before the first await, so a later call, such as disposal after an
        // explicit stop, finds null and does nothing. Counters and recorded requests survive a
        // stop.
        WebApplication? app = _app;
        _app = null;
        if (app is not null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>
    /// The checks run from cheapest to most specific, and the first failure decides the status.
    /// Nothing is upgraded until all have passed, so a refusal can still be an ordinary HTTP
    /// response.
    /// </summary>
    private async Task HandleAsync(HttpContext context)
    {
        // A second barrier behind the loopback binding; a connection that reports no remote
        // address passes it.
        if (context.Connection.RemoteIpAddress is { } remote && !IPAddress.IsLoopback(remote))
        {
            await RefuseAsync(context, 403, "loopback only").ConfigureAwait(false);
            return;
        }

        // PathString comparison ignores case, while the signature is computed over the constant
        // path, not over the path as sent.
        if (context.Request.Path != HandshakeCheck.Path)
        {
            await RefuseAsync(context, 404, "unknown path").ConfigureAwait(false);
            return;
        }

        (int Status, string Reason)? refusal = HandshakeCheck.Check(context.Request.QueryString.Value, context.Request.Host.Host, _options);
        if (refusal is { } r)
        {
            await RefuseAsync(context, r.Status, r.Reason).ConfigureAwait(false);
            return;
        }

        // Tested after the signature, so a plain GET gets 400 only when it is correctly signed;
        // otherwise it gets the handshake's own refusal.
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(context, 400, "expected a WebSocket upgrade").ConfigureAwait(false);
            return;
        }

        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        // Counted only once the accept has succeeded. The accepted count never goes down, while
        // the open count is paired with the decrement in the finally block.
        Interlocked.Increment(ref _accepted);
        Interlocked.Increment(ref _open);
        try
        {
            await ServeAsync(socket, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away.
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    private async Task RefuseAsync(HttpContext context, int status, string reason)
    {
        // Raised before the response is written, so a client that has read its refusal already
        // finds it counted.
        Interlocked.Increment(ref _refused);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["message"] = reason })).ConfigureAwait(false);
    }

    private async Task ServeAsync(WebSocket socket, CancellationToken cancellation)
    {
        // Numbers the requests of this connection only; each new connection starts again at
        // tts0001.
        int sequence = 0;
        while (socket.State == WebSocketState.Open)
        {
            string? request = await ReceiveTextAsync(socket, cancellation).ConfigureAwait(false);
            if (request is null)
            {
                // CloseReceived means the peer began the close, so it is answered to complete the
                // handshake. After an oversized message the close was already sent and the state
                // differs, so no second one goes out.
                if (socket.State == WebSocketState.CloseReceived)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellation).ConfigureAwait(false);
                }

                return;
            }

            // Recorded before validation and before any reply, so rejected requests are listed too
            // and a client holding an answer can already find its request.
            lock (_requests)
            {
                _requests.Add(request);
            }

            string sid = $"tts{++sequence:0000}";
            string? problem = ValidateRequest(request);
            // An invalid request costs one error frame, not the connection; the loop then waits
            // for the next message.
            if (problem is not null)
            {
                await SendAsync(socket, ErrorFrame(10163, problem, sid), cancellation).ConfigureAwait(false);
                continue;
            }

            if (!await AnswerAsync(socket, sid, cancellation).ConfigureAwait(false))
            {
                return;
            }
        }
    }

    /// <summary>Sends the script's answer; false when the connection was closed by it.</summary>
    private async Task<bool> AnswerAsync(WebSocket socket, string sid, CancellationToken cancellation)
    {
        // Success and OddLengthPcm match no case and go straight to the three frames below.
        // BadFrames breaks out to them after its faulty ones, while the other two cases return
        // early.
        switch (_options.Script)
        {
            case SpeechScript.ErrorFrame:
                await SendAsync(socket, ErrorFrame(10005, "licc failed", sid), cancellation).ConfigureAwait(false);
                return true;
            case SpeechScript.CloseBeforeLast:
                await SendAsync(socket, AudioFrame(sid, 0, 1, extraByte: false), cancellation).ConfigureAwait(false);
                await SendAsync(socket, AudioFrame(sid, 1, 1, extraByte: false), cancellation).ConfigureAwait(false);
                // Both frames sent so far have status 1, so the client sees a normal close without
                // ever getting the final status 2.
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closing", cancellation).ConfigureAwait(false);
                return false;
            case SpeechScript.BadFrames:
                await SendAsync(socket, "this is not json", cancellation).ConfigureAwait(false);
                await SendAsync(socket, "{\"code\":0,\"message\":\"success\",\"sid\":\"" + sid + "\",\"data\":{\"audio\":\"@@not base64@@\",\"status\":1}}", cancellation).ConfigureAwait(false);
                // The audio here is valid base64; the fault is the status, a JSON string where a
                // number belongs.
                await SendAsync(socket, "{\"code\":0,\"message\":\"success\",\"sid\":\"" + sid + "\",\"data\":{\"audio\":\"AAAA\",\"status\":\"2\"}}", cancellation).ConfigureAwait(false);
                break;
        }

        bool odd = _options.Script == SpeechScript.OddLengthPcm;
        await SendAsync(socket, AudioFrame(sid, 0, 1, odd), cancellation).ConfigureAwait(false);
        await SendAsync(socket, AudioFrame(sid, 1, 1, odd), cancellation).ConfigureAwait(false);
        await SendAsync(socket, AudioFrame(sid, 2, 2, odd), cancellation).ConfigureAwait(false);
        return true;
    }

    /// <summary>Null when the request is one the service accepts; else what is wrong with it.</summary>
    private string? ValidateRequest(string request)
    {
        // Checks run in a fixed order and the first failure is reported, so a request with several
        // faults names only one. Parse and decoding failures arrive as exceptions and become
        // reasons in the catch blocks.
        try
        {
            using JsonDocument document = JsonDocument.Parse(request);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "request is not a JSON object";
            }

            if (!root.TryGetProperty("common", out JsonElement common) || !common.TryGetProperty("app_id", out JsonElement appId)
                || appId.ValueKind != JsonValueKind.String)
            {
                return "missing common.app_id";
            }

            if (appId.GetString() != _options.AppId)
            {
                return "unknown app_id";
            }

            if (!root.TryGetProperty("business", out JsonElement business) || business.ValueKind != JsonValueKind.Object)
            {
                return "missing business";
            }

            // The aue and tte values must match exactly, including case; vcn may be any string.
            if (!IsString(business, "aue", "raw") || !IsString(business, "tte", "UTF8")
                || !business.TryGetProperty("vcn", out JsonElement vcn) || vcn.ValueKind != JsonValueKind.String)
            {
                return "business needs aue \"raw\", tte \"UTF8\" and a vcn";
            }

            // Both settings are optional. When present, 0 and 100 pass, while 101 and 50.5 are
            // refused.
            foreach (string name in (string[])["pitch", "speed"])
            {
                if (business.TryGetProperty(name, out JsonElement n) && (!n.TryGetInt32(out int v) || v is < 0 or > 100))
                {
                    return $"business.{name} is an integer 0 to 100";
                }
            }

            // The kind is tested before TryGetInt32, which throws on anything but a number, so a
            // status of "2" in quotes gets this message.
            if (!root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("status", out JsonElement status) || status.ValueKind != JsonValueKind.Number
                || !status.TryGetInt32(out int s) || s != 2)
            {
                return "data.status must be 2";
            }

            if (!data.TryGetProperty("text", out JsonElement text) || text.ValueKind != JsonValueKind.String)
            {
                return "missing data.text";
            }

            // Decoded only to prove it can be; the text is discarded and does not affect the
            // audio. The strict decoder throws on invalid UTF-8 instead of substituting
            // characters.
            _ = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(text.GetString()!));
            return null;
        }
        catch (JsonException)
        {
            return "request is not JSON";
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return "data.text is not base64 of UTF-8 text";
        }
    }

    private static bool IsString(JsonElement obj, string name, string expected) =>
        obj.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString() == expected;

    /// <summary>
    /// Builds one frame whose samples continue where the previous frame ended, so the frames joined
    /// together form one unbroken ramp.
    /// </summary>
    private string AudioFrame(string sid, int frame, int status, bool extraByte)
    {
        int count = _options.FrameSamples;
        // Two bytes per sample: 640 samples give 1280 bytes, or 1281 with the extra byte.
        var pcm = new byte[(count * 2) + (extraByte ? 1 : 0)];
        for (int i = 0; i < count; i++)
        {
            // With 640 samples per frame, frame 1 starts at ramp index 640: 640 * 331 = 211840,
            // which leaves 15232 modulo 65536, so its first sample is -17536.
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2 * i), RampSample((frame * count) + i));
        }

        if (extraByte)
        {
            pcm[^1] = 0x7F;
        }

        // The anonymous type's member names are the JSON names on the wire, so renaming one
        // changes the protocol. The ced value is the frame number from 1, sent as a string.
        return JsonSerializer.Serialize(new
        {
            code = 0,
            message = "success",
            sid,
            data = new { audio = Convert.ToBase64String(pcm), status, ced = (frame + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
    }

    private static string ErrorFrame(int code, string message, string sid) =>
        JsonSerializer.Serialize(new { code, message, sid });

    private static Task SendAsync(WebSocket socket, string text, CancellationToken cancellation) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, cancellation);

    /// <summary>The next whole text message, or null when the peer closed or sent something else.</summary>
    private static async Task<string?> ReceiveTextAsync(WebSocket socket, CancellationToken cancellation)
    {
        // Grows as pieces arrive. Bytes are decoded only once the message is whole, so a character
        // split between two pieces still decodes correctly.
        var buffer = new ArrayBufferWriter<byte>(4096);
        while (true)
        {
            ValueWebSocketReceiveResult result = await socket.ReceiveAsync(buffer.GetMemory(4096), cancellation).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            buffer.Advance(result.Count);
            // Checked after each piece rather than at the end, so an endless message is cut off
            // soon after it passes the limit.
            if (buffer.WrittenCount > MaxRequestBytes)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "request too big", cancellation).ConfigureAwait(false);
                return null;
            }

            if (result.EndOfMessage)
            {
                // A binary message yields null with the socket still open, so the caller returns
                // without sending a close frame.
                return result.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(buffer.WrittenSpan) : null;
            }
        }
    }
}
