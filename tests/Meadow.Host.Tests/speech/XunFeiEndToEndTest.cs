/*
 * Runs the speech component against a local SpeechService whose script decides how it answers,
 * with a SpeechRig supplying the player, the audio device and the captured log. A test starts the
 * server, builds the rig from the server's address, then steps frames until a condition holds,
 * because the socket works on other threads. Results are read from three sides: the component's
 * state, the samples pumped from the device, and the server's counters and requests. Log texts
 * double as signals to wait for, so changing one in the component breaks these tests.
 */
using System.Net;
using System.Net.Sockets;
using Meadow.Engine;
using Meadow.Host.Speech;
using Meadow.SpeechServer;
using static Meadow.Host.Tests.Speech.SpeechTestKit;

namespace Meadow.Host.Tests.Speech;

/// <summary>The component against the stand-in service on 127.0.0.1, through the engine loop.</summary>
[Collection(XunFeiComponentCollection.Name)]
public sealed class XunFeiEndToEndTest
{
    /// <summary>
    /// The number of frames differs by script but the audio does not. With BadFrames six frames are
    /// received and logged, yet the output is the same 1920 samples, so the bad ones add neither
    /// sound nor gaps.
    /// </summary>
    [Theory]
    [InlineData(SpeechScript.Success, 3)]
    [InlineData(SpeechScript.BadFrames, 6)]
    [InlineData(SpeechScript.OddLengthPcm, 3)]
    public async Task A_request_plays_every_good_sample_in_order_and_no_log_line_holds_a_secret(SpeechScript script, int framesReceived)
    {
        await using var server = new SpeechService(ServerOptions(script));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(address));

        rig.StepUntil(() => rig.Tts.IsConnected, "the connection");
        rig.Tts.SendTTSMessage("你好，请问现在几点了？");
        rig.StepUntil(() => rig.Source.IsPlaying, "playback");

        Assert.Equal(framesReceived, rig.Count("收到科大讯飞数据:"));
        // The device does not follow the clock, so samples come out only when pumped. Asking for
        // 2000 covers the 1920 expected ones plus 80 that must be silent, which would reveal extra
        // audio at the end.
        float[] output = rig.Device.Pump(2000);
        Assert.Equal(Ramp(0, 1920), output[..1920]);
        Assert.All(output[1920..], v => Assert.Equal(0f, v));
        Assert.Equal(1, rig.Count("讯飞WebSocket打开成功！"));
        Assert.Equal(1, rig.Count("讯飞WebSocket连接成功！"));

        string request = Assert.Single(server.Requests);
        Assert.Contains("\"text\":\"" + XunFeiAPIWebSocket.ToBase64String("你好，请问现在几点了？") + "\"", request, StringComparison.Ordinal);
        // Beside the three credentials, the list holds what is derived from them and the request
        // body, so a log line that quotes the signed address or the sent JSON fails too.
        string[] secrets = [ApiSecret, ApiKey, AppId, request, rig.Tts.Authorization, rig.Tts.SignatureOrigin, "authorization="];
        foreach (LogEntry entry in rig.Log.Entries)
        {
            Assert.DoesNotContain(secrets, s => entry.ToString().Contains(s, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The two faults lead to different statuses: an unknown key gives 401, a signature dated an
    /// hour off gives 403. In both cases the component must log the status, try again, and turn
    /// down requests meanwhile.
    /// </summary>
    [Theory]
    [InlineData("unknown key", "错误编码： 编码401,详细信息Unauthorized")]
    [InlineData("clock an hour off", "错误编码： 编码403,详细信息Forbidden")]
    public async Task A_refused_handshake_logs_the_http_status_and_requests_are_refused(string fault, string expected)
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.Success));
        Uri address = await server.StartAsync();
        SpeechSettings settings = SpeechRig.SettingsFor(address);
        TimeProvider? clock = null;
        if (fault == "unknown key")
        {
            settings = settings with { ApiKey = "ffffffffffffffffffffffffffffffff" };
        }
        else
        {
            // The rig passes this clock to the player as its wall clock, while the server's
            // options are left as they are, so the two disagree by an hour.
            clock = new SkewedClock(TimeSpan.FromHours(1));
        }

        using var rig = new SpeechRig(settings, clock);
        rig.StepUntil(() => rig.Count("讯飞准备重新连接WebSocket") > 0, "a reconnect");

        Assert.Contains(expected, rig.Log.Messages);
        // The server counts a connection as accepted only after the handshake, so refused attempts
        // leave this at 0.
        Assert.Equal(0, server.AcceptedConnections);
        rig.Tts.SendTTSMessage("x");
        Assert.Contains("webSocket is error", rig.Log.Messages);
        Assert.DoesNotContain(rig.Log.Entries, e => e.ToString().Contains("authorization=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Playback does not start without the last frame, so the 1280 samples that did arrive stay
    /// queued when the connection drops.
    /// </summary>
    [Fact]
    public async Task A_close_before_the_last_frame_keeps_the_samples_unplayed_and_reconnects_with_a_fresh_url()
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.CloseBeforeLast));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(address));
        rig.StepUntil(() => rig.Tts.IsConnected, "the connection");

        rig.Tts.SendTTSMessage("你好");
        rig.StepUntil(() => rig.Count("讯飞WebSocket连接关闭！") > 0, "the close");
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(1280, rig.Tts.QueuedSamples);
        rig.Tts.SendTTSMessage("while closed");
        Assert.Contains("webSocket is error", rig.Log.Messages);

        rig.StepUntil(() => server.AcceptedConnections == 2 && rig.Tts.IsConnected, "the second connection");
        Assert.Contains("讯飞准备重新连接WebSocket", rig.Log.Messages);
        // Still one request after the reconnect: the first is not sent again, and the one made
        // while closed was dropped, not held back for later.
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task An_error_frame_is_ignored_and_the_connection_stays()
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.ErrorFrame));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(address));
        rig.StepUntil(() => rig.Tts.IsConnected, "the connection");

        rig.Tts.SendTTSMessage("你好");
        rig.StepUntil(() => rig.Count("收到科大讯飞数据:") == 1, "one data frame");
        // The wait ends as soon as the frame is logged; five more frames give a wrong reaction,
        // such as a reconnect or playback, time to show.
        rig.Host.Step(5);

        Assert.Equal(0, rig.Tts.QueuedSamples);
        Assert.False(rig.Source.IsPlaying);
        Assert.True(rig.Tts.IsConnected);
    }

    /// <summary>
    /// The message has to name the missing setting without quoting the value of one that is
    /// present. Both server counters stay at 0, so not even a handshake was tried.
    /// </summary>
    [Fact]
    public async Task Missing_credentials_log_an_error_naming_them_and_nothing_connects()
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.Success));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(address) with { ApiSecret = null });

        rig.Host.Step(3);

        LogEntry error = Assert.Single(rig.Log.Entries, e => e.Type == LogType.Error);
        Assert.Contains("APISecret", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(ApiKey, error.Message, StringComparison.Ordinal);
        Assert.False(rig.Tts.IsConnected);
        Assert.Equal((0, 0), (server.AcceptedConnections, server.RefusedConnections));
    }

    [Fact]
    public async Task Settings_the_app_gives_the_player_are_used_when_the_component_has_none()
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.Success));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(null);
        // Set before the first frame is stepped, so the settings are in place when the component
        // looks for them.
        rig.Host.Player.Services.Set(SpeechRig.SettingsFor(address));

        rig.StepUntil(() => rig.Tts.IsConnected, "the connection");
    }

    [Fact]
    public void A_failed_connect_is_logged_without_the_signed_url()
    {
        // Binding to port 0 and releasing it again yields a port where most likely nothing
        // listens, so the connect is refused quickly.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(new Uri($"ws://127.0.0.1:{port}/")));

        rig.StepUntil(() => rig.Count("讯飞WebSocket错误") > 0, "the socket error");
        rig.StepUntil(() => rig.Count("讯飞准备重新连接WebSocket") > 0, "a reconnect");
        // The comparison ignores case, so it covers a header name as well as the query parameter.
        Assert.DoesNotContain(rig.Log.Entries, e => e.ToString().Contains("authorization", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task Destroying_the_component_closes_its_connection()
    {
        await using var server = new SpeechService(ServerOptions(SpeechScript.Success));
        Uri address = await server.StartAsync();
        using var rig = new SpeechRig(SpeechRig.SettingsFor(address));
        // Waits on the server's count and not on IsConnected, because the same count has to fall
        // back to 0 after the destroy.
        rig.StepUntil(() => server.OpenConnections == 1, "one open connection");

        EngineObject.Destroy(rig.Tts);
        rig.StepUntil(() => server.OpenConnections == 0, "no open connection");
        Assert.Null(XunFeiAPIWebSocket.Instance);
        // Still one accepted connection: the close caused by the destroy has not led to a
        // reconnect.
        Assert.Equal(1, server.AcceptedConnections);
    }
}
