/*
 * Tests WebSocketClient against a small web server that is started for each test on a free
 * loopback port. The request path picks the peer's behaviour: split messages, an oversized
 * message, silence, or plain receiving into a queue that the test reads afterwards. Tests that
 * pass the player's SyncContext get their events while the host steps frames, so they wait with
 * StepUntil. Tests without a host await task sources that the event handlers complete.
 * InitializeAsync has to finish first, as it sets the base address the clients connect to.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Meadow.Engine;
using Meadow.Platform.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Meadow.Host.Tests.Speech;

/// <summary>The WebSocket client the speech component uses, against small loopback peers.</summary>
public sealed class WebSocketClientTest : IAsyncLifetime
{
    // Waits give the socket's threads real time between frames.
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Filled on the server's threads and read by the test, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _received = new();
    private WebApplication? _app;
    private Uri _base = null!;

    public async Task InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the chosen
        // port is read back after the start.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(async context =>
        {
            using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
            CancellationToken aborted = context.RequestAborted;
            switch (context.Request.Path.Value)
            {
                // Sends one text and one binary message, each in two fragments; the third argument
                // marks the end of a message. The client must deliver "hello 你好" and 01 02 03 as
                // one event each.
                case "/fragments":
                    await socket.SendAsync("hel"u8.ToArray(), WebSocketMessageType.Text, false, aborted);
                    await socket.SendAsync("lo 你好"u8.ToArray(), WebSocketMessageType.Text, true, aborted);
                    await socket.SendAsync(new byte[] { 1, 2 }, WebSocketMessageType.Binary, false, aborted);
                    await socket.SendAsync(new byte[] { 3 }, WebSocketMessageType.Binary, true, aborted);
                    break;
                case "/big":
                    // 2000 bytes, twice the cap of 1000 that the test sets on the client.
                    await socket.SendAsync(new byte[2000], WebSocketMessageType.Text, true, aborted);
                    break;
                case "/deaf":
                    // Never answers a close: the client's time-out must end it.
                    await Task.Delay(Timeout.Infinite, aborted).ContinueWith(_ => { }, TaskScheduler.Default);
                    // Reached once the request is aborted. The empty continuation absorbs the
                    // cancelled delay, so the handler ends without an exception.
                    return;
            }

            // Paths that did not return above end up here, and so does "/echo", which has no case
            // of its own. Despite that name nothing is sent back; messages are only recorded.
            var buffer = new byte[64 * 1024];
            while (true)
            {
                WebSocketReceiveResult result = await socket.ReceiveAsync(buffer, aborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", aborted);
                    return;
                }

                // A receive may return just part of a message. Such a part is recorded as
                // "(fragment)", which matches no sent text and so fails the comparison instead of
                // passing unnoticed.
                _received.Enqueue(result.EndOfMessage ? Encoding.UTF8.GetString(buffer, 0, result.Count) : "(fragment)");
            }
        });
        await _app.StartAsync();
        // The real port is known only after StartAsync, so the address is taken from the running
        // server and given the WebSocket scheme.
        _base = new Uri(_app.Urls.First().Replace("http://", "ws://", StringComparison.Ordinal));
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("wss://tts.example.com/v2/tts", true)]
    [InlineData("ws://127.0.0.1:9000/v2/tts", true)]
    [InlineData("ws://localhost:9000/v2/tts", true)]
    [InlineData("ws://[::1]:9000/v2/tts", true)]
    [InlineData("ws://tts.example.com/v2/tts", false)]
    [InlineData("ws://10.0.0.5/v2/tts", false)]
    [InlineData("https://tts.example.com/v2/tts", false)]
    public void Plain_ws_is_allowed_only_to_loopback(string address, bool allowed)
    {
        Assert.Equal(allowed, WebSocketClient.CheckAddress(new Uri(address)) is null);
        if (!allowed)
        {
            // The constructor applies the same rule, so a refused address fails before any
            // connection attempt.
            Assert.Throws<ArgumentException>(() => new WebSocketClient(new Uri(address)));
        }
    }

    [Fact]
    public void Fragments_are_joined_and_every_event_arrives_on_the_main_thread_in_order()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        // With this context the events are queued for the player's main thread and run while the
        // host steps; Record asserts the thread on each one.
        using var client = new WebSocketClient(new Uri(_base, "/fragments"), new WebSocketClientOptions { Context = host.Player.SyncContext });
        void Record(string e)
        {
            host.Player.AssertMainThread();
            events.Add(e);
        }

        client.Opened += () => Record("open");
        client.TextReceived += t => Record("text " + t);
        client.BinaryReceived += b => Record("binary " + Convert.ToHexString(b));
        client.Closed += c => Record("closed " + c.Status);
        client.Connect();

        host.StepUntil(() => events.Count >= 3, "three events", s_wait);
        Assert.Equal(["open", "text hello 你好", "binary 010203"], events);
        Task close = client.CloseAsync();
        host.StepUntil(() => events.Count >= 4, "a fourth event", s_wait);
        Assert.Equal("closed NormalClosure", events[3]);
        // The close is waited for by stepping frames, not by blocking, because a blocked main
        // thread could not run the events queued for it.
        host.StepUntil(() => close.IsCompleted, "the close", s_wait);
    }

    /// <summary>
    /// Expects exactly one error, no text event, and then the closed notice. The error is checked
    /// only after Closed, so it must have been raised by then.
    /// </summary>
    [Fact]
    public void A_message_over_the_cap_is_an_error_and_closes_the_connection()
    {
        using var host = new HeadlessHost();
        var errors = new List<WebSocketClientError>();
        bool closed = false;
        using var client = new WebSocketClient(new Uri(_base, "/big"), new WebSocketClientOptions { Context = host.Player.SyncContext, MaxMessageBytes = 1000 });
        client.TextReceived += _ => Assert.Fail("an oversized message must not be delivered");
        client.Error += errors.Add;
        client.Closed += _ => closed = true;
        client.Connect();

        host.StepUntil(() => closed, "the closed notice", s_wait);
        Assert.Contains("larger than 1000 bytes", Assert.Single(errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Concurrent_sends_go_out_one_at_a_time_as_whole_messages()
    {
        using var client = new WebSocketClient(new Uri(_base, "/echo"));
        var opened = new TaskCompletionSource();
        client.Opened += () => opened.TrySetResult();
        client.Connect();
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // Fifty messages of about 20,000 ASCII characters are long enough for overlapping sends to
        // show, yet each fits the server's 64 KB buffer.
        string[] messages = Enumerable.Range(0, 50).Select(i => $"message {i} " + new string('x', 20_000)).ToArray();
        bool[] sent = await Task.WhenAll(messages.Select(m => Task.Run(() => client.SendTextAsync(m))));
        Assert.All(sent, Assert.True);
        // Closing first makes the queue complete: the peer answers the close only after it has
        // read the messages sent before it.
        await client.CloseAsync();

        // The tasks race, so the arrival order is open. Sorting both sides checks that each
        // message arrived once and whole.
        Assert.Equal(messages.Order(), _received.Order());
    }

    [Fact]
    public async Task Close_gives_up_waiting_for_a_deaf_peer_after_its_time_out_and_still_reports_closed()
    {
        using var client = new WebSocketClient(new Uri(_base, "/deaf"), new WebSocketClientOptions { CloseTimeout = TimeSpan.FromMilliseconds(200) });
        var opened = new TaskCompletionSource();
        var closed = new TaskCompletionSource<WebSocketClosure>();
        client.Opened += () => opened.TrySetResult();
        client.Closed += c => closed.TrySetResult(c);
        client.Connect();
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(10));

        // The client's own limit is 200 ms; the ten seconds here only keep a hanging close from
        // stalling the run.
        await client.CloseAsync().WaitAsync(TimeSpan.FromSeconds(10));

        WebSocketClosure closure = await closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(closure.WasOpen);
        Assert.Equal(WebSocketClientState.Closed, client.State);
        // Sending after the close reports false and does not throw.
        Assert.False(await client.SendTextAsync("late"));
    }
}
