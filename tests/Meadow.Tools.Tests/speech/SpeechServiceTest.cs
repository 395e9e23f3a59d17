/*
 * Talks to the speech service over a real local WebSocket, from the signed handshake through the
 * request to the audio frames or the early close; the last test only parses options. SignedUrl and
 * Request produce valid input by default and let a case spoil one part, so a refusal points to one
 * rule. The service runs on a clock fixed at s_now, the same instant the URLs are signed with, so
 * date limits can be tested to the second.
 */
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Meadow.SpeechServer;

namespace Meadow.Tools.Tests.Speech;

public sealed class SpeechServiceTest
{
    private const string AppId = "0a1b2c3d";
    private const string ApiKey = "00112233445566778899aabbccddeeff";
    private const string ApiSecret = "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4";
    private static readonly DateTimeOffset s_now = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    /// <summary>
    /// Time never advances, so an offset of 300 or 301 seconds is exact however slowly the test
    /// runs.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private static SpeechServerOptions Options(SpeechScript script = SpeechScript.Success) =>
        new() { AppId = AppId, ApiKey = ApiKey, ApiSecret = ApiSecret, Script = script, Clock = new FixedClock(s_now) };

    /// <summary>A signed URL built the way the client must build it, with the parts a case may spoil.</summary>
    private static Uri SignedUrl(
        Uri server,
        string path = "/v2/tts",
        string? host = null,
        string apiKey = ApiKey,
        string secret = ApiSecret,
        DateTimeOffset? date = null,
        bool swapOrder = false,
        bool dropDate = false)
    {
        host ??= server.Host;
        // "r" gives the HTTP date form, here "Wed, 04 Mar 2026 05:06:07 GMT". It converts no time
        // zone, hence UtcDateTime first.
        string when = (date ?? s_now).UtcDateTime.ToString("r", CultureInfo.InvariantCulture);
        // The signed lines follow the order named in the headers parameter. The request line stays
        // fixed even when path differs, so the wrong-path case spoils just the URL.
        string origin = $"host: {host}\ndate: {when}\nGET /v2/tts HTTP/1.1";
        // The HMAC key is the UTF-8 text of the secret as it stands, with no Base64 decoding.
        string signature = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(origin)));
        string[] parts = [$"api_key=\"{apiKey}\"", "algorithm=\"hmac-sha256\"", "headers=\"host date request-line\"", $"signature=\"{signature}\""];
        // Trades the first and last parameters, so signature leads and api_key ends; the values
        // stay right and only the order is wrong.
        if (swapOrder)
        {
            (parts[0], parts[3]) = (parts[3], parts[0]);
        }

        string authorization = Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Join(", ", parts)));
        // The date goes in with its spaces, which Uri escapes. A dropped date is still part of the
        // signed text, so only the query lacks it.
        string query = $"?authorization={authorization}" + (dropDate ? string.Empty : $"&date={when}") + $"&host={host}";
        return new Uri($"ws://{server.Host}:{server.Port}{path}{query}");
    }

    /// <summary>
    /// A wrong path gives 404, a failed authentication 401, and a well-signed but out-of-range date
    /// 403.
    /// </summary>
    public static TheoryData<string, int> RefusedCases => new()
    {
        { "wrong path", 404 },
        { "missing date", 401 },
        { "host differs from the Host header", 401 },
        { "authorization parameters out of order", 401 },
        { "unknown api key", 401 },
        { "wrong secret", 401 },
        { "date 301 s early", 403 },
        { "date 301 s late", 403 },
    };

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public async Task A_bad_handshake_is_refused_with_its_status(string fault, int status)
    {
        await using var service = new SpeechService(Options());
        Uri server = await service.StartAsync();
        // The last arm serves "date 301 s late", 05:11:08 against a clock at 05:06:07. A new case
        // needs its own arm, or it would silently run as that one.
        Uri url = fault switch
        {
            "wrong path" => SignedUrl(server, path: "/v2/iat"),
            "missing date" => SignedUrl(server, dropDate: true),
            "host differs from the Host header" => SignedUrl(server, host: "tts-api.example.com"),
            "authorization parameters out of order" => SignedUrl(server, swapOrder: true),
            "unknown api key" => SignedUrl(server, apiKey: "ffffffffffffffffffffffffffffffff"),
            "wrong secret" => SignedUrl(server, secret: "ZZNsCbJ9Hbz9TGPkT2MdOwDtKcG4LKD3"),
            "date 301 s early" => SignedUrl(server, date: s_now.AddSeconds(-301)),
            _ => SignedUrl(server, date: s_now.AddSeconds(301)),
        };

        using var socket = new ClientWebSocket();
        // Without this option the socket does not keep the status of a failed handshake.
        socket.Options.CollectHttpResponseDetails = true;
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(url, CancellationToken.None));
        Assert.Equal((HttpStatusCode)status, socket.HttpStatusCode);
        // The refusal must come before the upgrade, so the connection is not counted as accepted.
        Assert.Equal(0, service.AcceptedConnections);
    }

    [Fact]
    public async Task A_date_within_300_s_is_accepted()
    {
        await using var service = new SpeechService(Options());
        Uri server = await service.StartAsync();
        using var socket = new ClientWebSocket();
        // Exactly 300 seconds, 05:01:07, is still inside the limit; together with the 301 cases
        // this pins the boundary.
        await socket.ConnectAsync(SignedUrl(server, date: s_now.AddSeconds(-300)), CancellationToken.None);
        Assert.Equal(WebSocketState.Open, socket.State);
    }

    /// <summary>
    /// Builds the JSON by hand to keep its exact text, which is later compared with what the
    /// service recorded. The defaults form a valid request.
    /// </summary>
    private static string Request(string appId = AppId, string aue = "raw", int status = 2, string text = "5L2g5aW9") =>
        $"{{\"common\":{{\"app_id\":\"{appId}\"}},\"business\":{{\"aue\":\"{aue}\",\"vcn\":\"xiaoyan\",\"pitch\":50,\"speed\":80,\"tte\":\"UTF8\"}},\"data\":{{\"status\":{status},\"text\":\"{text}\"}}}}";

    /// <summary>
    /// Joins the fragments of one message, appending at count until EndOfMessage, and returns its
    /// text. A close frame comes back as "(closed)", so a test can compare it like any other
    /// message. A message must fit into the 256 KiB buffer.
    /// </summary>
    private static async Task<string> ReceiveAsync(ClientWebSocket socket)
    {
        var buffer = new byte[256 * 1024];
        int count = 0;
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, count, buffer.Length - count), CancellationToken.None);
            count += result.Count;
        }
        while (!result.EndOfMessage);
        return result.MessageType == WebSocketMessageType.Close ? "(closed)" : Encoding.UTF8.GetString(buffer, 0, count);
    }

    /// <summary>
    /// Starts the service as well as connecting, so it is called once per service. The caller
    /// disposes the socket.
    /// </summary>
    private static async Task<ClientWebSocket> ConnectAsync(SpeechService service)
    {
        Uri server = await service.StartAsync();
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(SignedUrl(server), CancellationToken.None);
        return socket;
    }

    /// <summary>
    /// Sends the text as a single, complete message.
    /// </summary>
    private static Task SendAsync(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    [Theory]
    [InlineData("not json")]
    [InlineData("wrong app id")]
    [InlineData("aue not raw")]
    [InlineData("status 1")]
    [InlineData("text not base64")]
    public async Task A_request_breaking_one_rule_gets_an_error_frame(string fault)
    {
        // The last arm serves "text not base64": '@' is outside the Base64 alphabet.
        string request = fault switch
        {
            "not json" => "not json",
            "wrong app id" => Request(appId: "ffffffff"),
            "aue not raw" => Request(aue: "lame"),
            "status 1" => Request(status: 1),
            _ => Request(text: "@@"),
        };
        await using var service = new SpeechService(Options());
        using ClientWebSocket socket = await ConnectAsync(service);
        await SendAsync(socket, request);
        using JsonDocument frame = JsonDocument.Parse(await ReceiveAsync(socket));
        // The exact code and wording are left open; the rule is that a broken request is answered
        // with a frame that cannot pass for success.
        Assert.NotEqual("success", frame.RootElement.GetProperty("message").GetString());
        Assert.NotEqual(0, frame.RootElement.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// 1280 bytes are 640 samples of 2 bytes; the odd-length script adds one byte that completes no
    /// sample.
    /// </summary>
    [Theory]
    [InlineData(SpeechScript.Success, 1280)]
    [InlineData(SpeechScript.OddLengthPcm, 1281)]
    public async Task A_valid_request_gets_the_ramp_in_three_frames_with_statuses_1_1_2(SpeechScript script, int bytesPerFrame)
    {
        await using var service = new SpeechService(Options(script));
        using ClientWebSocket socket = await ConnectAsync(service);
        await SendAsync(socket, Request());

        var statuses = new List<int>();
        for (int f = 0; f < 3; f++)
        {
            using JsonDocument frame = JsonDocument.Parse(await ReceiveAsync(socket));
            Assert.Equal("success", frame.RootElement.GetProperty("message").GetString());
            JsonElement data = frame.RootElement.GetProperty("data");
            statuses.Add(data.GetProperty("status").GetInt32());
            byte[] pcm = Convert.FromBase64String(data.GetProperty("audio").GetString()!);
            Assert.Equal(bytesPerFrame, pcm.Length);
            // Stops at 640 samples in both cases, so the extra byte of the odd-length script is
            // counted by the length check but not read as audio.
            for (int i = 0; i < 640; i++)
            {
                // The ramp runs on across frames while the byte offset starts again: frame 2,
                // sample 5 is ramp index 1285, read at bytes 10 and 11.
                Assert.Equal(SpeechService.RampSample((f * 640) + i), BitConverter.ToInt16(pcm, 2 * i));
            }
        }

        Assert.Equal([1, 1, 2], statuses);
        // The service must have recorded one request, with its text unchanged.
        Assert.Equal(Request(), Assert.Single(service.Requests));
    }

    [Fact]
    public async Task The_close_script_ends_the_connection_before_the_last_frame()
    {
        await using var service = new SpeechService(Options(SpeechScript.CloseBeforeLast));
        using ClientWebSocket socket = await ConnectAsync(service);
        await SendAsync(socket, Request());
        Assert.Contains("\"status\":1", await ReceiveAsync(socket), StringComparison.Ordinal);
        Assert.Contains("\"status\":1", await ReceiveAsync(socket), StringComparison.Ordinal);
        // The close arrives where the frame with status 2 would have been, so a client sees two
        // good frames and no end mark.
        Assert.Equal("(closed)", await ReceiveAsync(socket));
    }

    [Fact]
    public void Keys_come_from_the_command_line_before_the_environment_and_a_missing_one_is_named()
    {
        // The environment holds a different app id, so the result shows which source wins; the key
        // and secret exist only here, which shows the fallback.
        var environment = new Dictionary<string, string> { ["MEADOW_SPEECH_APIKEY"] = ApiKey, ["MEADOW_SPEECH_APISECRET"] = ApiSecret, ["MEADOW_SPEECH_APPID"] = "ffffffff" };
        // Covers both argument forms, "--appid value" and "--port=value", and a script name in
        // lower case.
        SpeechServerOptions options = SpeechServerOptions.FromArguments(["--appid", AppId, "--port=5123", "--script", "closebeforelast"], environment.GetValueOrDefault);
        Assert.Equal((AppId, ApiKey, ApiSecret, 5123, SpeechScript.CloseBeforeLast), (options.AppId, options.ApiKey, options.ApiSecret, options.Port, options.Script));

        // With no arguments and a lookup that finds nothing, the error must name the option to
        // supply.
        ArgumentException missing = Assert.Throws<ArgumentException>(() => SpeechServerOptions.FromArguments([], _ => null));
        Assert.Contains("--appid", missing.Message, StringComparison.Ordinal);
    }
}
