/*
 * Runs the HTTP GET request class against a small server on the loopback address, started in the
 * constructor and stopped in Dispose. The request path picks the server's behaviour: a short body,
 * an oversized one, no answer at all, or a 404. The tests then check the result, status, error
 * text and data that the request exposes, and that a timeout counted in frame time cancels it.
 */
using System.Net;
using System.Net.Sockets;
using Meadow.Engine;
using Meadow.Platform.Http;

namespace Meadow.Platform.Tests.Http;

public sealed class HttpGetRequestTest : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();

    public HttpGetRequestTest()
    {
        int port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_root);
        _listener.Start();
        // Runs unobserved for the life of the test object and ends once Dispose closes the
        // listener.
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Cancelling releases a handler waiting in "stall"; closing the listener then makes the
        // pending GetContextAsync throw, which ends Serve.
        _stop.Cancel();
        _listener.Close();
    }

    /// <summary>
    /// "big" sends 4096 bytes against a limit of 1024. The status is still 200, because the failure
    /// concerns the body and not the server's answer.
    /// </summary>
    public static TheoryData<string, HttpResult, int> Cases => new()
    {
        { "ok", HttpResult.Success, 200 },
        { "missing", HttpResult.ProtocolError, 404 },
        { "big", HttpResult.DataProcessingError, 200 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Results_and_errors(string path, HttpResult expected, int status)
    {
        // The server looks only at the path, so the query has no effect on the reply. It is there
        // to show that error text does not repeat it.
        using var request = new HttpGetRequest(_root + path + "?token=secret", maxBytes: 1024);
        await request.SendAsync();
        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.DoesNotContain("secret", request.Error);
        Assert.Equal(expected == HttpResult.Success, request.Data is not null);
    }

    [Fact]
    public void A_stalled_server_is_cancelled_by_frame_time_and_not_while_frames_stop()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        using CancellationTokenSource cts = host.Player.CancelAfterFrameTime(3f);
        var request = new HttpGetRequest(_root + "stall");
        Task send = request.SendAsync(cts.Token);
        // Real time passes here without a frame, and the timeout must not advance.
        Thread.Sleep(50);
        Assert.False(send.IsCompleted);
        // At 0.1 s per frame, 29 frames make 2.9 s, just short of the 3 s limit; the next one
        // reaches it.
        host.Step(29);
        Assert.False(cts.IsCancellationRequested);
        host.Step();
        Assert.True(cts.IsCancellationRequested);
        // ThrowsAny also accepts the derived TaskCanceledException. The request still records a
        // result although the send throws.
        Assert.ThrowsAny<OperationCanceledException>(() => send.GetAwaiter().GetResult());
        Assert.Equal(HttpResult.ConnectionError, request.Result);
    }

    [Fact]
    public async Task Plain_http_to_another_host_is_refused()
    {
        using var request = new HttpGetRequest("http://example.invalid/");
        await request.SendAsync();
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // A failed lookup of this reserved name could also end as a connection error, so the text
        // shows that the scheme was the reason.
        Assert.Contains("HTTPS", request.Error);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }

            // Handled on a separate task so that a stalled request does not keep the loop from
            // accepting others.
            _ = Task.Run(async () =>
            {
                string path = ctx.Request.Url!.AbsolutePath.Trim('/');
                try
                {
                    switch (path)
                    {
                        case "ok":
                            await ctx.Response.OutputStream.WriteAsync("hello"u8.ToArray());
                            break;
                        case "big":
                            await ctx.Response.OutputStream.WriteAsync(new byte[4096]);
                            break;
                        case "stall":
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            break;
                        default:
                            ctx.Response.StatusCode = 404;
                            break;
                    }

                    ctx.Response.Close();
                }
                catch (Exception)
                {
                    // Client went away or the test ended.
                }
            });
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick an unused port. The probe is stopped before the number is
        // returned so that HttpListener can bind to it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
