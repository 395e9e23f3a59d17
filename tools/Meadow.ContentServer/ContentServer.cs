using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Meadow.Engine;
using Meadow.Platform.Assets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Meadow.ContentServer;

/// <summary>
/// Serves a patch root over HTTPS (or plain HTTP on loopback) for the asset-bundle manager. The root URL answers
/// 200 with a short body (the host's reachability probe); every other path is a file under the root, found only
/// through validated segments (no "..", nothing outside the root, no link whose target leaves it), sent with its
/// length (a link's target's); query strings are ignored. The server takes no process signals: whoever runs it
/// decides when it stops. <see cref="SwitchRoot"/> swaps the served folder atomically between requests, so a new version can be
/// published as a whole. For tests: per-path faults (<see cref="SetFault"/>), request counts and the in-flight
/// count with its peak. Binds loopback unless told otherwise. Thread-safe.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, PathFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private volatile string _root;
    private int _inFlight;
    private int _maxInFlight;
    private int _total;

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
        _root = root;
    }

    /// <summary>The bound address, ending with a slash ("http://127.0.0.1:54321/").</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public string Root => _root;

    public int TotalRequests => Volatile.Read(ref _total);

    public int InFlight => Volatile.Read(ref _inFlight);

    public int MaxInFlight => Volatile.Read(ref _maxInFlight);

    /// <summary>Starts serving <paramref name="root"/> on <paramref name="port"/> (0 picks a free one) and returns once listening.</summary>
    public static async Task<ContentServer> StartAsync(string root, int port = 0, ContentServerOptions? options = null)
    {
        options ??= new ContentServerOptions();
        if (!IPAddress.IsLoopback(options.BindAddress) && !options.AllowRemote)
        {
            throw new ArgumentException("The content server binds loopback only unless AllowRemote is set.", nameof(options));
        }

        if (!IPAddress.IsLoopback(options.BindAddress) && options.Certificate is null)
        {
            throw new ArgumentException("Plain HTTP is served on loopback only; give a certificate.", nameof(options));
        }

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.BindAddress, port, listen =>
        {
            if (options.Certificate is not null)
            {
                listen.UseHttps(options.Certificate);
            }
        }));
        WebApplication app = builder.Build();
        var server = new ContentServer(app, Path.GetFullPath(root));
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return server;
    }

    /// <summary>Serves <paramref name="root"/> from the next request on.</summary>
    public void SwitchRoot(string root) => _root = Path.GetFullPath(root);

    /// <summary>Plays <paramref name="fault"/> on requests whose path, or whose last segment, is <paramref name="pathOrFileName"/>; null clears it.</summary>
    public void SetFault(string pathOrFileName, PathFault? fault)
    {
        if (fault is null)
        {
            _faults.TryRemove(pathOrFileName, out _);
        }
        else
        {
            _faults[pathOrFileName] = fault;
        }
    }

    public void ClearFaults() => _faults.Clear();

    /// <summary>Requests seen for a path or a last segment (query strings ignored).</summary>
    public int RequestCount(string pathOrFileName) =>
        _requests.Where(kv => kv.Key == pathOrFileName || kv.Key.EndsWith("/" + pathOrFileName, StringComparison.Ordinal)).Sum(kv => kv.Value);

    public void ResetCounters()
    {
        _requests.Clear();
        Interlocked.Exchange(ref _total, 0);
        Interlocked.Exchange(ref _maxInFlight, Volatile.Read(ref _inFlight));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "/";
        _requests.AddOrUpdate(path, 1, static (_, n) => n + 1);
        Interlocked.Increment(ref _total);
        int now = Interlocked.Increment(ref _inFlight);
        int peak;
        while (now > (peak = Volatile.Read(ref _maxInFlight)) && Interlocked.CompareExchange(ref _maxInFlight, now, peak) != peak)
        {
        }

        try
        {
            await ServeAsync(context, path).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task ServeAsync(HttpContext context, string path)
    {
        HttpResponse response = context.Response;
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        string fileName = path[(path.LastIndexOf('/') + 1)..];
        PathFault? fault = _faults.GetValueOrDefault(path) ?? (fileName.Length > 0 ? _faults.GetValueOrDefault(fileName) : null);
        if (fault is { Delay.Ticks: > 0 })
        {
            await Task.Delay(fault.Delay, context.RequestAborted).ConfigureAwait(false);
        }

        if (fault?.Status is int status)
        {
            response.StatusCode = status;
            return;
        }

        byte[] body;
        if (path == "/" || IsServedFolder(path))
        {
            body = "Meadow content server\n"u8.ToArray();
            response.ContentType = "text/plain; charset=utf-8";
        }
        else
        {
            string? file = Resolve(path);
            if (file is null)
            {
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            response.ContentType = "application/octet-stream";
            if (fault is null || fault is { Status: null, CutOffAfter: null, StallAfter: null, Corrupt: false })
            {
                // The common case streams from disk, so large bundles cost no server memory.
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentLength = new FileInfo(file).Length;
                response.Headers.CacheControl = "no-cache";
                if (!HttpMethods.IsHead(context.Request.Method))
                {
                    await response.SendFileAsync(file, context.RequestAborted).ConfigureAwait(false);
                }

                return;
            }

            body = await File.ReadAllBytesAsync(file, context.RequestAborted).ConfigureAwait(false);
        }

        if (fault is { Corrupt: true } && body.Length > 0)
        {
            body[body.Length / 2] ^= 0xFF;
        }

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-cache";
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }

        long limit = Math.Min(body.Length, fault?.CutOffAfter ?? fault?.StallAfter ?? body.Length);
        await response.Body.WriteAsync(body.AsMemory(0, (int)limit), context.RequestAborted).ConfigureAwait(false);
        if (limit < body.Length)
        {
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            if (fault!.CutOffAfter is not null)
            {
                context.Abort();
                return;
            }

            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>A folder of the root asked for with a trailing slash (a content server root such as "/quarn/hot/app_meadow/") answers like the root.</summary>
    private bool IsServedFolder(string path)
    {
        if (!path.EndsWith('/'))
        {
            return false;
        }

        string[] segments = path.Trim('/').Split('/');
        if (Array.Exists(segments, s => s.Length == 0 || !ContentNames.IsValidLocation(s)))
        {
            return false;
        }

        try
        {
            string folder = ContentNames.ResolveUnder(_root, segments);
            return Directory.Exists(folder) && RealPath.IsInside(_root, folder);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return false;
        }
    }

    private string? Resolve(string path)
    {
        string[] segments = path.TrimStart('/').Split('/');
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || !ContentNames.IsValidLocation(segment))
            {
                return null;
            }
        }

        try
        {
            // Served by where it really is, so a link outside the root is not followed and the length sent is the file's.
            string root = _root;
            string file = RealPath.Of(ContentNames.ResolveUnder(root, segments));
            return File.Exists(file) && RealPath.IsInside(root, file) ? file : null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return null;
        }
    }

    /// <summary>A host lifetime that leaves SIGINT and SIGTERM to the process the server runs in.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
