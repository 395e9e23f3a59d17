/*
 * Tests the content server over real HTTP, in process on a free port, except for the signal test,
 * which runs the tool as a child process. InitializeAsync lays out two roots, a and b, with
 * secret.txt beside them as the file that must stay out of reach. xUnit creates a new instance for
 * each case, so folder, server and request counts start fresh every time.
 */
using System.Diagnostics;
using System.Net;
using Meadow.Engine;
using Meadow.Testing;

namespace Meadow.Tools.Tests.ContentServer;

public sealed class ContentServerTest : IAsyncLifetime
{
    /// <summary>
    /// The random name keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadow-server-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _client = new();
    private Meadow.ContentServer.ContentServer _server = null!;

    public async Task InitializeAsync()
    {
        // Nothing else creates these folders, so the writer has to make them.
        AtomicFile.WriteAllText(Path.Combine(_dir, "a", "v.txt"), "one");
        AtomicFile.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        AtomicFile.WriteAllText(Path.Combine(_dir, "b", "v.txt"), "two");
        _server = await Meadow.ContentServer.ContentServer.StartAsync(Path.Combine(_dir, "a"), 0);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so no file is removed while it may still
        // be served.
        _client.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Serves_the_root_files_with_length_ignores_queries_and_switches_roots_atomically()
    {
        // No bind address was given, so this checks that the default is loopback.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(_server.BaseAddress.Host)));
        using HttpResponseMessage root = await _client.GetAsync(_server.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, root.StatusCode);
        Assert.True(root.Content.Headers.ContentLength > 0);

        using HttpResponseMessage file = await _client.GetAsync(new Uri(_server.BaseAddress, "v.txt?t=123"));
        Assert.Equal("one", await file.Content.ReadAsStringAsync());
        // The three bytes of "one"; the query must not become part of the file name.
        Assert.Equal(3, file.Content.Headers.ContentLength);

        _server.SwitchRoot(Path.Combine(_dir, "b"));
        Assert.Equal("two", await _client.GetStringAsync(new Uri(_server.BaseAddress, "v.txt")));
        // Both requests count under the bare path: the one with a query before the switch and the
        // one after it.
        Assert.Equal(2, _server.RequestCount("v.txt"));
    }

    /// <summary>
    /// Outside and missing paths get the same status, so the answer does not tell whether a file
    /// exists beyond the root.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("%2e%2e/secret.txt")]
    [InlineData("..%2fsecret.txt")]
    [InlineData("missing.txt")]
    public async Task Paths_outside_the_root_or_missing_are_not_found(string path)
    {
        // Uri keeps %2f encoded, so the "..%2f" case reaches the server with its climb intact.
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + path);
        using HttpResponseMessage response = await _client.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("out.txt", false)]
    [InlineData("outfolder/secret.txt", false)]
    [InlineData("rel.txt", false)]
    [InlineData("in.txt", true)]
    [InlineData("infolder/v.txt", true)]
    public async Task Links_are_served_only_when_their_target_stays_in_the_root_and_with_the_targets_length(string path, bool served)
    {
        string root = Path.Combine(_dir, "a");
        File.CreateSymbolicLink(Path.Combine(root, "out.txt"), Path.Combine(_dir, "secret.txt"));
        // Makes outfolder/secret.txt a path that exists on disk but resolves to a file beside the
        // root.
        Directory.CreateSymbolicLink(Path.Combine(root, "outfolder"), _dir);
        // A relative target is resolved from the link's own folder, so this one climbs from a to
        // secret.txt.
        File.CreateSymbolicLink(Path.Combine(root, "rel.txt"), "../secret.txt");
        File.CreateSymbolicLink(Path.Combine(root, "in.txt"), "v.txt");
        // The link points back at the root, so infolder/v.txt is the root's own v.txt.
        Directory.CreateSymbolicLink(Path.Combine(root, "infolder"), ".");

        using HttpResponseMessage response = await _client.GetAsync(new Uri(_server.BaseAddress, path));

        Assert.Equal(served ? HttpStatusCode.OK : HttpStatusCode.NotFound, response.StatusCode);
        if (served)
        {
            // The link text "v.txt" has 5 characters and the target 3 bytes, so a length taken
            // from the link itself would show.
            Assert.Equal(3, response.Content.Headers.ContentLength);
            Assert.Equal("one", await response.Content.ReadAsStringAsync());
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void The_tool_stops_cleanly_on_SIGTERM_and_SIGINT(string signal)
    {
        ProcessStartInfo info = ForegroundProcess.Info("dotnet", Path.Combine(AppContext.BaseDirectory, "Meadow.ContentServer.dll"), "--root", _dir, "--port", "0");
        using Process server = Process.Start(info)!;
        try
        {
            // Waiting for this line makes sure the server is up before the signal is sent.
            Assert.StartsWith("Serving ", server.StandardOutput.ReadLine(), StringComparison.Ordinal);
            // Process.Kill cannot choose a signal, so the kill command sends it.
            using (Process kill = Process.Start("kill", ["-" + signal, server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), $"the server ignored SIG{signal}");
            // A process ended by the signal itself would report 128 plus its number, 143 for TERM;
            // 0 and the "Stopped" line show an orderly exit.
            Assert.Equal(0, server.ExitCode);
            Assert.Equal("Stopped", server.StandardOutput.ReadLine());
        }
        finally
        {
            // Reached with a live process only when a check above failed; it keeps the child from
            // outliving the test.
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
    }

    [Fact]
    public async Task Refuses_to_bind_beyond_loopback_unless_told()
    {
        // The refusal comes as an exception from StartAsync, so there is no server to dispose.
        await Assert.ThrowsAsync<ArgumentException>(() => Meadow.ContentServer.ContentServer.StartAsync(_dir, 0, new Meadow.ContentServer.ContentServerOptions { BindAddress = IPAddress.Any }));
    }
}
