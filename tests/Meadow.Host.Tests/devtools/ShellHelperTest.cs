using Meadow.Engine;
using Meadow.Host.DevTools;
using Meadow.Testing;

namespace Meadow.Host.Tests.DevTools;

/// <summary>Runs only harmless commands (echo, true, false, sleep, exit) with short limits.</summary>
public sealed class ShellHelperTest
{
    private static readonly ShellLimits s_short = new() { Timeout = TimeSpan.FromSeconds(20) };

    [Fact]
    public void Output_lines_arrive_in_order_then_done_all_on_the_runs_own_pool_thread()
    {
        using var run = new Run("echo one; echo 'a\\b'; echo \"two  spaces\"");

        Assert.Equal([(0, "one"), (0, "a/b"), (0, "two  spaces"), (9, "done")], run.Events);
        Assert.Single(run.Threads.Distinct());
        Assert.NotEqual(run.MainThread, run.Threads[0].Id);
        Assert.True(run.Threads[0].Pool);
        Assert.Equal(0, run.Request.ExitCode);
    }

    public static TheoryData<string, string[], int> Outcomes => new()
    {
        { "echo out; echo err >&2", ["0:out", "1:err", "9:error"], 0 },
        { "printf 'e1\\n\\ne2\\n' >&2", ["1:e1", "1:e2", "9:error"], 0 },
        { "printf '\\n' >&2", ["9:done"], 0 },
        { "true", ["9:done"], 0 },
        { "false", ["9:error"], 1 },
        { "echo partial; exit 3", ["0:partial", "9:error"], 3 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Error_lines_come_after_output_and_an_error_line_or_a_failing_exit_code_ends_in_error(string command, string[] expected, int exitCode)
    {
        using var run = new Run(command);

        Assert.Equal(expected, run.Events.Select(e => $"{e.Type}:{e.Line}"));
        Assert.Equal(exitCode, run.Request.ExitCode);
        foreach ((int type, string line) in run.Events)
        {
            if (type == 1)
            {
                Assert.Contains(line, run.Errors);
            }
        }
    }

    [Fact]
    public void A_command_past_its_time_out_is_killed_and_ends_in_error()
    {
        // Long enough for a loaded machine to start the shell and print the first line before the time-out.
        using var run = new Run("echo started; sleep 30; echo never", new ShellLimits { Timeout = TimeSpan.FromSeconds(3) });

        Assert.True(run.Request.TimedOut);
        Assert.Equal([(0, "started"), (9, "error")], run.Events);
        Assert.Contains(run.Errors, e => e.Contains("timed out", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("sleep 600 & echo $!", true)]
    [InlineData("sleep 600 >/dev/null 2>&1 & echo $!", false)]
    public void A_child_left_in_the_background_is_bounded_by_the_time_out_and_killed(string command, bool holdsOutput)
    {
        // Only the child that holds the output meets the time-out; the other run has ample time on a loaded machine.
        using var run = new Run(command, new ShellLimits { Timeout = TimeSpan.FromSeconds(holdsOutput ? 2 : 60) });

        Assert.Equal(holdsOutput, run.Request.TimedOut);
        Assert.Equal((9, holdsOutput ? "error" : "done"), run.Events[^1]);
        int child = int.Parse(run.Events[0].Line, System.Globalization.CultureInfo.InvariantCulture);
        Waits.Until(() => Gone(child), $"background child {child} ending", TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_command_with_a_NUL_character_is_refused()
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => ShellHelper.ProcessCommand("echo kept\0echo cut", null, null, s_short));
        Assert.Contains("NUL", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("while true; do echo 0123456789; done")]
    [InlineData("while true; do echo 0123456789 >&2; done")]
    [InlineData("while true; do echo -n 0123456789; done")]
    public void A_command_printing_past_the_output_cap_is_killed_and_ends_in_error(string command)
    {
        using var run = new Run(command, new ShellLimits { Timeout = TimeSpan.FromSeconds(20), MaxOutputChars = 1000 });

        Assert.True(run.Request.OutputTruncated);
        Assert.False(run.Request.TimedOut);
        Assert.Equal((9, "error"), run.Events[^1]);
        Assert.InRange(run.Events.Where(e => e.Type != 9).Sum(e => e.Line.Length + 1), 0, 1000);
    }

    [Fact]
    public void A_run_that_cannot_start_logs_the_exception_and_raises_neither_event()
    {
        string missing = Path.Combine(Path.GetTempPath(), "meadow-no-such-dir-" + Guid.NewGuid().ToString("N"));
        using var run = new Run("echo hi", workDirectory: missing);

        Assert.NotNull(run.Request.Failure);
        Assert.Empty(run.Events);
        Assert.Null(run.Request.ExitCode);
        Assert.Contains(run.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Search_path_entries_skip_blanks_and_reach_the_child()
    {
        string entry = "/tmp/meadow-shell-test-" + Guid.NewGuid().ToString("N");
        int before = ShellHelper.EnvironmentVars.Count;
        ShellHelper.AddEnvironmentVars(null);
        ShellHelper.AddEnvironmentVars("", "   ", null, "\t");
        Assert.Equal(before, ShellHelper.EnvironmentVars.Count);

        using var run = new Run("echo \"$PATH\"", pathEntries: [entry]);

        Assert.EndsWith(":" + entry, run.Events[0].Line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_player_events_are_raised_without_any_frame_running()
    {
        int worker = -1;
        ShellHelper.ShellRequest request = await Task.Run(() =>
        {
            ShellHelper.ShellRequest r = ShellHelper.ProcessCommand("sleep 0.2; echo hi", null, null, s_short);
            r.onLog += (_, _) => worker = Environment.CurrentManagedThreadId;
            return r;
        });

        await request.Completion.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(request.IsFinished);
        Assert.Equal(0, request.ExitCode);
        Assert.NotEqual(-1, worker);
    }

    /// <summary>True once <paramref name="pid"/> has exited (a zombie counts).</summary>
    private static bool Gone(int pid)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return true;
        }

        return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
    }

    /// <summary>One command run to its end under a headless player, its events recorded as they arrive.</summary>
    private sealed class Run : IDisposable
    {
        private readonly HeadlessHost _host = new();

        public Run(string command, ShellLimits? limits = null, string? workDirectory = null, IReadOnlyList<string>? pathEntries = null)
        {
            _host.Player.Logger.AddSink(Log);
            MainThread = Environment.CurrentManagedThreadId;
            Request = ShellHelper.ProcessCommand(command, workDirectory, pathEntries, limits ?? s_short, r =>
            {
                r.onLog += (type, line) => Record(type, line);
                r.onDone += () => Record(9, "done");
                r.onError += () => Record(9, "error");
            });

            // The main thread waits without stepping a frame: nothing of the run needs it.
            Assert.True(Request.Completion.Wait(TimeSpan.FromSeconds(60)), "the run did not finish without frames");
        }

        public ShellHelper.ShellRequest Request { get; }

        public CaptureLogSink Log { get; } = new();

        public List<(int Type, string Line)> Events { get; } = [];

        public List<(int Id, bool Pool)> Threads { get; } = [];

        public int MainThread { get; }

        public string[] Errors => Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();

        public void Dispose() => _host.Dispose();

        private void Record(int type, string line)
        {
            Events.Add((type, line));
            Threads.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
        }
    }
}
