// Developer tools: facilities for the updatable logic and for tooling; nothing in the host calls them.
//   ShellHelper   runs a command line through bash on a worker thread and streams its output back as events
//   CodePanel     binds the elements of one UI panel to fields by their conventional names (PanelBinding)
// The shell runner starts operating-system processes: keep it out of anything that handles outside input.
using System.Diagnostics;
using System.Text;
using Meadow.Engine;

namespace Meadow.Host.DevTools;

/// <summary>
/// Runs a command line through the system shell on a thread-pool thread. The command text reaches bash unchanged
/// as the argument of "-c" (no further quoting or re-interpretation; a NUL character is refused), standard input is
/// closed, and each run is bounded by <see cref="ShellLimits"/>: on time-out or too much output its process group
/// is killed, background children included, and whatever of the group is left when the run ends is killed too.
/// Output lines come back through the returned <see cref="ShellRequest"/>, raised on the run's own pool thread.
/// </summary>
public static partial class ShellHelper
{
    private static readonly List<string> _enviroumentVars = [];

    /// <summary>The shell program.</summary>
    public static string shellApp => "bash";

    /// <summary>Queues a run of <paramref name="cmd"/> in <paramref name="workDirectory"/> (null or empty: the current folder) and returns its request before it starts. Any thread.</summary>
    /// <param name="environmentVars">Extra entries appended to the child's PATH; read now, so the list may change afterwards.</param>
    public static ShellRequest ProcessCommand(string cmd, string? workDirectory, IReadOnlyList<string>? environmentVars) =>
        ProcessCommand(cmd, workDirectory, environmentVars, ShellLimits.Default);

    /// <summary>As <see cref="ProcessCommand(string, string?, IReadOnlyList{string}?)"/>, bounded by <paramref name="limits"/>.</summary>
    public static ShellRequest ProcessCommand(string cmd, string? workDirectory, IReadOnlyList<string>? environmentVars, ShellLimits limits) =>
        ProcessCommand(cmd, workDirectory, environmentVars, limits, attach: null);

    /// <summary>As above, with <paramref name="attach"/> run on the request before the run is queued, so its subscribers miss nothing.</summary>
    internal static ShellRequest ProcessCommand(
        string cmd, string? workDirectory, IReadOnlyList<string>? environmentVars, ShellLimits limits, Action<ShellRequest>? attach)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        ArgumentNullException.ThrowIfNull(limits);
        if (cmd.Contains('\0', StringComparison.Ordinal))
        {
            // The operating system would end the argument there and run only the text before it.
            throw new ArgumentException("The command holds a NUL character; it cannot be passed to the shell whole.", nameof(cmd));
        }

        string[]? path = environmentVars?.ToArray();
        var request = new ShellRequest(Player.CurrentOrNull);
        attach?.Invoke(request);
        ThreadPool.QueueUserWorkItem(_ => Run(request, cmd, workDirectory, path, limits));
        return request;
    }

    /// <summary>Runs <paramref name="cmd"/> with the search-path entries added by <see cref="AddEnvironmentVars"/>. Any thread.</summary>
    public static ShellRequest ProcessCMD(string cmd, string? workDir) => ProcessCommand(cmd, workDir, _enviroumentVars);

    /// <summary>Adds search-path entries for later runs; null, empty and blank entries are skipped. Not synchronised: fill it before starting runs.</summary>
    public static void AddEnvironmentVars(params string?[]? vars)
    {
        if (vars is null)
        {
            return;
        }

        foreach (string? entry in vars)
        {
            if (!string.IsNullOrWhiteSpace(entry))
            {
                _enviroumentVars.Add(entry);
            }
        }
    }

    /// <summary>The search-path entries added so far.</summary>
    public static IReadOnlyList<string> EnvironmentVars => _enviroumentVars;

    private static void Run(ShellRequest request, string cmd, string? workDirectory, string[]? pathEntries, ShellLimits limits)
    {
        Process? process = null;
        try
        {
            ProcessStartInfo info = GroupStartInfo(cmd);
            info.CreateNoWindow = true;
            info.UseShellExecute = false;
            info.RedirectStandardInput = true;
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.StandardOutputEncoding = Encoding.UTF8;
            info.StandardErrorEncoding = Encoding.UTF8;
            info.WorkingDirectory = workDirectory ?? string.Empty;
            if (pathEntries is { Length: > 0 })
            {
                var path = new StringBuilder(info.Environment.TryGetValue("PATH", out string? current) ? current : string.Empty);
                foreach (string entry in pathEntries)
                {
                    if (path.Length > 0)
                    {
                        path.Append(Path.PathSeparator);
                    }

                    path.Append(entry);
                }

                info.Environment["PATH"] = path.ToString();
            }

            process = Process.Start(info) ?? throw new InvalidOperationException($"{shellApp} did not start.");

            // Nothing is ever written to the child; closing its input lets a command that reads it finish.
            process.StandardInput.Close();

            var budget = new OutputBudget(limits.MaxOutputChars);
            bool timedOut = false;
            Process running = process;
            using var deadline = new CancellationTokenSource(limits.Timeout);
            using CancellationTokenRegistration onDeadline = deadline.Token.Register(() =>
            {
                timedOut = true;
                KillGroup(running);
            });

            // Error output is drained beside the reading of standard output, so a child that fills its error pipe
            // cannot stall; its lines are still delivered after all output lines.
            Task<List<string>> errors = DrainAsync(process, budget);
            foreach (string line in ReadLines(process.StandardOutput, budget))
            {
                request.Log(0, line.Replace('\\', '/'));
            }

            if (budget.Exceeded)
            {
                KillGroup(process);
            }

            List<string> errorLines = errors.GetAwaiter().GetResult();

            process.WaitForExit();
            KillGroup(process);

            // Disposing waits for a time-out callback that is already running, so timedOut is settled below.
            onDeadline.Dispose();
            int errorCount = 0;
            foreach (string line in errorLines)
            {
                // An empty line is no error, and the lines after it still are.
                if (line.Length == 0)
                {
                    continue;
                }

                request.Log(1, line);
                errorCount++;
            }

            int exitCode = process.ExitCode;
            process.Close();
            process = null;
            request.Finish(exitCode, timedOut, budget.Exceeded, errorCount, limits);
        }
        catch (Exception e)
        {
            request.Fail(e);
            if (process is not null)
            {
                KillGroup(process);
                process.Close();
            }
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already exited.
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Exiting while we asked.
        }
    }

    private static async Task<List<string>> DrainAsync(Process process, OutputBudget budget)
    {
        StreamReader reader = process.StandardError;
        var lines = new List<string>();
        var splitter = new LineSplitter();
        char[] buffer = new char[4096];
        int n;
        while ((n = await reader.ReadAsync(buffer.AsMemory()).ConfigureAwait(false)) > 0)
        {
            if (!budget.Take(n))
            {
                // Standard output may be quiet, so its reader would wait for ever: stop the child here.
                KillGroup(process);
                return lines;
            }

            splitter.Feed(buffer.AsSpan(0, n), lines);
        }

        splitter.Flush(lines);
        return lines;
    }

    // Lines as they arrive, without holding more than the budget allows: a command that prints one endless line
    // is stopped by the cap instead of filling memory.
    private static IEnumerable<string> ReadLines(StreamReader reader, OutputBudget budget)
    {
        var splitter = new LineSplitter();
        var ready = new List<string>();
        char[] buffer = new char[4096];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (!budget.Take(n))
            {
                yield break;
            }

            splitter.Feed(buffer.AsSpan(0, n), ready);
            foreach (string line in ready)
            {
                yield return line;
            }

            ready.Clear();
        }

        splitter.Flush(ready);
        foreach (string line in ready)
        {
            yield return line;
        }
    }

    /// <summary>Characters both streams of one run may still print.</summary>
    private sealed class OutputBudget(int max)
    {
        private int _left = max;
        private volatile bool _exceeded;

        public bool Exceeded => _exceeded;

        public bool Take(int count)
        {
            if (Interlocked.Add(ref _left, -count) < 0)
            {
                _exceeded = true;
            }

            return !_exceeded;
        }
    }

    /// <summary>Splits text into lines at "\n", "\r\n" or "\r", as a text reader's line reading does.</summary>
    private sealed class LineSplitter
    {
        private readonly StringBuilder _line = new();
        private bool _afterCr;

        public void Feed(ReadOnlySpan<char> chunk, List<string> lines)
        {
            foreach (char c in chunk)
            {
                if (c == '\n' && _afterCr)
                {
                    _afterCr = false;
                    continue;
                }

                _afterCr = c == '\r';
                if (c is '\n' or '\r')
                {
                    lines.Add(_line.ToString());
                    _line.Clear();
                }
                else
                {
                    _line.Append(c);
                }
            }
        }

        public void Flush(List<string> lines)
        {
            if (_line.Length > 0)
            {
                lines.Add(_line.ToString());
                _line.Clear();
            }
        }
    }
}
