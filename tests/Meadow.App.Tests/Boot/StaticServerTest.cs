/*
 * Runs the boot road twice against a private nginx process, to show that a first run downloads and
 * loads the update and that a second run over the same data folder has nothing to fetch. The test
 * points the static BootRoadRun.HttpHost at nginx for its duration, then reads the access log to
 * prove who answered. The nested Nginx class picks a port, writes the configuration, starts the
 * process and waits until it accepts connections; disposing it kills the process.
 * NginxFactAttribute decides beforehand whether the test is skipped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Meadow.Engine;
using Meadow.Host.Boot;
using Meadow.Testing;

namespace Meadow.App.Tests.Boot;

/// <summary>
/// The boot road against a real static web server as a peer: nginx serving the pack tool's patch root on loopback.
/// Without nginx the test is skipped with a message, unless MEADOW_REQUIRE_NGINX=1 (CI sets it).
/// </summary>
[Collection(nameof(BootRoadCollection))]
public sealed class StaticServerTest : BootRoadContent
{
    [NginxFact]
    public void Downloads_verifies_and_loads_from_nginx_and_a_second_run_finds_nothing()
    {
        using var nginx = Nginx.Serve(Content.ServedRoot, Path.Combine(Folder, "nginx"));
        // HttpHost is static and outlives this test, so the old value is kept and put back in the
        // finally block even when an assert throws.
        string local = BootRoadRun.HttpHost!;
        BootRoadRun.HttpHost = $"http://127.0.0.1:{nginx.Port}{NotUpdateData.HostPath}";
        try
        {
            using (var run = new BootRoadRun(Content, DataFolder))
            {
                run.Start();
                run.StepUntil(() => run.Messages.Contains(nameof(PatchEventDefine.FoundUpdateFiles)), "the download question");
                // Answers the question awaited above; the second run presses nothing, so it could
                // not get past such a question.
                run.Press("尊敬的用户");
                run.StepUntil(() => run.BootViewOpened && run.Messages.Contains("tip 加载完成！"), "the boot view");
                Assert.Contains("Meadow.Logic.dll", HotUpdateManager.Instance!.HotUpdateAssemblies.Keys);
                // Matches by suffix, so every recorded message whose name ends in Failed breaks
                // the test, whichever step sent it.
                Assert.DoesNotContain(run.Messages, m => m.EndsWith("Failed", StringComparison.Ordinal));
            }

            // The first run is disposed by now, and DataFolder is the only thing handed on: what
            // it stored there must be enough.
            using (var second = new BootRoadRun(Content, DataFolder))
            {
                second.Start();
                second.StepUntil(() => second.BootViewOpened, "the boot view on the second run");
                Assert.DoesNotContain(nameof(PatchEventDefine.FoundUpdateFiles), second.Messages);
            }

            // nginx, not the in-process server, answered the probe, the manifest and the bundles.
            string log = nginx.AccessLog();
            // The closing space marks the end of the path in the logged request line, so a request
            // for something below HostPath doesn't match.
            Assert.Contains($"GET {NotUpdateData.HostPath} ", log, StringComparison.Ordinal);
            Assert.Contains(".bundle ", log, StringComparison.Ordinal);
            Assert.Contains(".json ", log, StringComparison.Ordinal);
            // Shows that the changed HttpHost was followed throughout: a single request to the
            // in-process server would fail here.
            Assert.Equal(0, Content.Server!.TotalRequests);
        }
        finally
        {
            BootRoadRun.HttpHost = local;
        }
    }

    /// <summary>An nginx of its own: foreground, one process, this folder for its configuration, logs and temp files.</summary>
    private sealed class Nginx : IDisposable
    {
        private readonly Process _process;
        private readonly string _folder;

        private Nginx(Process process, string folder, int port)
        {
            _process = process;
            _folder = folder;
            Port = port;
        }

        public int Port { get; }

        /// <summary>
        /// The returned object owns the running process, and the caller must dispose it.
        /// </summary>
        public static Nginx Serve(string root, string folder)
        {
            Directory.CreateDirectory(folder);
            int port = FreeLoopbackPort();
            string conf = Path.Combine(folder, "nginx.conf");
            // With two dollar signs only double braces are filled in, so nginx's own single braces
            // stay as they are. Staying in the foreground as one process lets Dispose end the
            // whole server by killing the process started here.
            AtomicFile.WriteAllText(conf, string.Create(CultureInfo.InvariantCulture, $$"""
                daemon off;
                master_process off;
                pid {{folder}}/nginx.pid;
                error_log {{folder}}/error.log;
                events { worker_connections 64; }
                http {
                    default_type application/octet-stream;
                    access_log {{folder}}/access.log;
                    client_body_temp_path {{folder}}/body;
                    server {
                        listen 127.0.0.1:{{port}};
                        root {{root}};
                    }
                }
                """));
            // Redirecting the error stream needs UseShellExecute off, and makes nginx's complaint
            // available for the failure message.
            var info = new ProcessStartInfo(NginxFactAttribute.Binary, ["-p", folder, "-c", conf]) { UseShellExecute = false, RedirectStandardError = true };
            var process = Process.Start(info)!;
            // Wrapped before the wait, so that the catch block can stop the process if the start
            // fails.
            var nginx = new Nginx(process, folder, port);
            try
            {
                // Ends on an exit too, so a bad configuration is reported at once and not after 30
                // seconds; the assert below tells the two outcomes apart.
                Waits.Until(() => process.HasExited || Listening(port), $"nginx listening on {port}", TimeSpan.FromSeconds(30));
                Assert.False(process.HasExited, $"nginx did not start: {process.StandardError.ReadToEnd()}{File.ReadAllText(Path.Combine(folder, "error.log"))}");
            }
            catch
            {
                nginx.Dispose();
                throw;
            }

            return nginx;
        }

        public string AccessLog() => File.ReadAllText(Path.Combine(_folder, "access.log"));

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Kill doesn't wait for the process to end, so this does.
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        /// <summary>
        /// Port 0 makes the system choose a free port. The number is read while the listener is
        /// open, and the listener is closed on return so that nginx can bind it.
        /// </summary>
        private static int FreeLoopbackPort()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }

        /// <summary>
        /// A refused connection means "not yet": Serve's wait calls this again until it succeeds.
        /// </summary>
        private static bool Listening(int port)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }
}

/// <summary>A fact that needs nginx (Debian's nginx-light, installed by scripts/setup.sh).</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        // With the variable set to 1 and no binary, the test runs and fails when the process is
        // started.
        if (!File.Exists(Binary) && Environment.GetEnvironmentVariable("MEADOW_REQUIRE_NGINX") != "1")
        {
            Skip = "nginx is not installed (scripts/setup.sh installs nginx-light); set MEADOW_REQUIRE_NGINX=1 to fail instead of skipping.";
        }
    }

    internal static string Binary => "/usr/sbin/nginx";
}
