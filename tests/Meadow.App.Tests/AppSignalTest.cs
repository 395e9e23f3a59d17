/*
 * Runs the App's dll in a child dotnet process, reads its standard output until a chosen line
 * appears, then sends a signal with the kill command. The exit code, the rest of the output and
 * the data folder show whether the stop was clean. xUnit makes a new instance for each theory
 * case, so each case has its own data folder.
 */
using System.Diagnostics;
using System.Globalization;
using Meadow.Testing;

namespace Meadow.App.Tests;

/// <summary>The App as a process on the boot road, stopped by SIGTERM or SIGINT.</summary>
public sealed class AppSignalTest : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "meadow-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The field only forms a path; the folder exists only once the child process has made it.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// The exit codes are 128 plus the signal number: SIGTERM is 15, giving 143, and SIGINT is 2,
    /// giving 130. A null lastLine skips the checks on the closing output.
    /// </summary>
    [Theory]
    [InlineData("TERM", "The patch window asks", "Meadow stopped after", 143)]
    [InlineData("INT", "The patch window asks", "Meadow stopped after", 130)]
    [InlineData("TERM", "Local content server at", null, 143)]
    public async Task A_signal_on_the_boot_road_stops_the_App_cleanly_with_its_exit_code(string signal, string after, string? lastLine, int exitCode)
    {
        // This folder's dependency file, which places the native libraries the way this folder holds them. Headless:
        // a window here would sit on the display the window tests click on, and the loop it stops is the same.
        ProcessStartInfo info = ForegroundProcess.Info("dotnet", "exec", "--depsfile", Path.Combine(AppContext.BaseDirectory, "Meadow.App.Tests.deps.json"), "--runtimeconfig", Path.Combine(AppContext.BaseDirectory, "Meadow.App.runtimeconfig.json"), Path.Combine(AppContext.BaseDirectory, "Meadow.App.dll"), "--headless");
        info.Environment["MEADOW_DATA_DIR"] = _data;
        using Process app = Process.Start(info)!;
        // Reading starts at once so that a full error pipe cannot block the child; the text is
        // used only in the failure message.
        Task<string> errors = app.StandardError.ReadToEndAsync();
        try
        {
            var lines = new List<string>();
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            while (await app.StandardOutput.ReadLineAsync(bound.Token) is { } line)
            {
                lines.Add(line);
                if (line.Contains(after, StringComparison.Ordinal))
                {
                    break;
                }
            }

            // The loop also ends when the output closes, so the last line tells a match from an
            // early exit.
            if (lines.Count == 0 || !lines[^1].Contains(after, StringComparison.Ordinal))
            {
                Assert.Fail($"the App ended before \"{after}\":\n{string.Join('\n', lines)}\n{await errors}");
            }
            using (Process kill = Process.Start("kill", ["-" + signal, app.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync(bound.Token);
            }

            // Output is drained before the wait for exit, as a child blocked on a full pipe would
            // not end.
            string rest = await app.StandardOutput.ReadToEndAsync(bound.Token);
            await app.WaitForExitAsync(bound.Token);

            Assert.Equal(exitCode, app.ExitCode);
            if (lastLine is not null)
            {
                Assert.Contains($"{lastLine} ", rest, StringComparison.Ordinal);
                Assert.Contains($"on SIG{signal}", rest, StringComparison.Ordinal);
            }

            // GetFiles throws when the folder is missing, so this also needs the App to have
            // created it.
            Assert.Empty(Directory.GetFiles(_data, "*.part", SearchOption.AllDirectories));
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion or a timeout would
            // otherwise leave the App running.
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
        }
    }
}
