/*
 * Checks how native graph lines and runner messages pass through PerceptionFramework into a
 * MemoizedLogger, then to the player's engine log and the on-screen console. Two tests use
 * Installed, which wires a ten-entry logger by hand on a bare host; the other two use Booted,
 * which waits for the fixture's Bootstrap to finish and takes the logger found there. LoggedRunner
 * and GateThenFailCalculator supply a node that can be held and then fails, using a static gate
 * and semaphore shared by the test thread and the node.
 */
using Meadow.Engine;
using Meadow.Host.Perception;
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class FrameworkLogTests
{
    /// <summary>
    /// A line must pass both filters. Info at native severity 0 passes a Debug minimum but not a
    /// Warn one; at severity 2, Warn is dropped and Error kept. Verbose needs verbosity 1, Debug is
    /// still dropped at 1, and verbosity 2 does not carry a Verbose line past an Info minimum.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Debug, 0, 0, true)]
    [InlineData(LogLevel.Info, LogLevel.Warn, 0, 0, false)]
    [InlineData(LogLevel.Warn, LogLevel.Debug, 2, 0, false)]
    [InlineData(LogLevel.Error, LogLevel.Debug, 2, 0, true)]
    [InlineData(LogLevel.Verbose, LogLevel.Debug, 0, 0, false)]
    [InlineData(LogLevel.Verbose, LogLevel.Debug, 0, 1, true)]
    [InlineData(LogLevel.Debug, LogLevel.Debug, 0, 1, false)]
    [InlineData(LogLevel.Verbose, LogLevel.Info, 0, 2, false)]
    public void Graph_lines_pass_the_minimum_level_and_the_native_severity_and_verbosity(LogLevel level, LogLevel minLogLevel, int minSeverity, int verbosity, bool kept)
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        (PerceptionFramework framework, MemoizedLogger logger, CaptureLogSink engine) = Installed(host);
        framework.minLogLevel = minLogLevel;
        framework.flags = new GlogFlags(true, 2, minSeverity, null, verbosity);

        framework.WriteNative(level, "Graph", "line");

        // A dropped line must reach neither the history nor the engine log, so both are held to
        // the same flag.
        Assert.Equal(kept ? 1 : 0, logger.histories.Count);
        Assert.Equal(kept, engine.Contains("line"));
    }

    [Fact]
    public void Native_logging_copies_lines_to_the_log_folder_when_not_on_standard_error_and_the_type_filter_is_the_engine_logs()
    {
        using HeadlessHost host = GraphTestSupport.NewHost();
        (PerceptionFramework framework, MemoizedLogger logger, CaptureLogSink engine) = Installed(host);
        string dir = Directory.CreateTempSubdirectory("meadow-glog-").FullName;
        // Standard error is switched off and a directory given; the flags have to be in place
        // before InitializeGlog opens the log.
        framework.flags = new GlogFlags(false, 3, 0, dir, 0);
        framework.InitializeGlog(Bootstrap.ProgramName);

        framework.WriteNative(LogLevel.Warn, "Graph", "first");
        framework.ShutdownGlog();
        // After shutdown a line still reaches the logger but no longer the file, which is why the
        // file holds a single line below.
        framework.WriteNative(LogLevel.Warn, "Graph", "after shutdown");
        // Setting the filter on the memoized logger also changes the player's logger that it
        // wraps. The next Warn line is kept out of the engine log yet still enters the history, so
        // the history ends with three entries.
        logger.filterLogType = LogType.Error;
        framework.WriteNative(LogLevel.Warn, "Graph", "filtered");

        string line = Assert.Single(File.ReadAllLines(Path.Combine(dir, Bootstrap.ProgramName + ".log")));
        Assert.StartsWith("W", line, StringComparison.Ordinal);
        Assert.EndsWith("Graph] first", line, StringComparison.Ordinal);
        Assert.Equal(LogType.Error, host.Player.Logger.FilterLogType);
        Assert.True(engine.Contains("after shutdown"));
        Assert.False(engine.Contains("filtered"));
        Assert.Equal(3, logger.histories.Count);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_run_logs_its_start_node_error_dropped_packets_and_stop_through_the_installed_logger_into_the_console()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (PerceptionFramework framework, MemoizedLogger logger) = Booted(f);
        Assert.Equal(LogLevel.Debug, framework.minLogLevel);
        Assert.True(framework.isGlogInitialized);
        GUIConsole console = GUIConsole.Create(null);
        f.Step();
        // Taken after a step, so rows for the bootstrap's own lines are already counted and the
        // final difference belongs to the run.
        int before = console.lineCount;

        LoggedRunner runner = GraphTestSupport.AddRunner<LoggedRunner>();
        Assert.False(GraphTestSupport.Initialize(f.Host, runner, RunningMode.Async).isError);
        runner.StartRun(new SceneObject("source").AddComponent<OrientedImageSource>());

        // The first frame holds the node until the second is queued, then fails it; the second is dropped.
        using (GateThenFailCalculator.Close())
        {
            runner.Add(new TextureFrame(4, 4));
            // Proves the first frame is inside Process before the second is added. With the gate
            // still closed, the second can only wait in the queue, which makes the dropped count
            // exactly 1.
            GateThenFailCalculator.WaitEntered();
            runner.Add(new TextureFrame(4, 4));
        }

        runner.Stop();
        // The console gets a step to show the run's lines before its rows are counted.
        f.Step();

        List<MemoizedLogger.LogStruct> lines;
        // An async run can log from another thread, so the matching entries are copied under the
        // history's lock and checked afterwards.
        lock (logger.historyLock)
        {
            lines = logger.histories.Where(l => l.tag == nameof(LoggedRunner)).ToList();
        }

        Assert.Equal([LogLevel.Info, LogLevel.Error, LogLevel.Warn, LogLevel.Info], lines.Select(l => l.logLevel));
        Assert.Contains("started: 1 nodes, inputs input_video", (string)lines[0].message!, StringComparison.Ordinal);
        Assert.Contains("boom", (string)lines[1].message!, StringComparison.Ordinal);
        Assert.Contains("dropped 1 queued packets", (string)lines[2].message!, StringComparison.Ordinal);
        Assert.Contains("stopped after 1 timestamps", (string)lines[3].message!, StringComparison.Ordinal);
        Assert.True(f.Log.Contains("dropped 1 queued packets"));
        Assert.Equal(before + 4, console.lineCount);
    }

    [Fact]
    public void A_broken_text_config_fails_with_the_plain_text_and_its_reason_goes_to_the_protocol_buffer_handler_until_quit()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        (PerceptionFramework framework, MemoizedLogger logger) = Booted(f);
        Assert.NotNull(framework.protobufLogHandler);

        LoggedRunner runner = GraphTestSupport.AddRunner<LoggedRunner>();
        // The text stops inside an open brace, so it cannot parse; the asset's name, broken, comes
        // back in the parse message below.
        runner.cpuConfig = new TextAsset("broken", System.Text.Encoding.UTF8.GetBytes("node { calculator: "));
        WaitForResult wait = GraphTestSupport.Initialize(f.Host, runner, RunningMode.Sync);

        Assert.True(wait.isError);
        Assert.EndsWith("Failed to get the text config. Check if the config is set to GraphRunner", wait.error!.Message, StringComparison.Ordinal);
        // Single also requires that the parse failure is reported once, apart from the shorter
        // error handed to the caller.
        MemoizedLogger.LogStruct parse = logger.histories.Single(l => l.tag == "Protobuf");
        Assert.Equal(LogLevel.Error, parse.logLevel);
        Assert.StartsWith("Error parsing text-format CalculatorGraphConfig (broken): ", (string)parse.message!, StringComparison.Ordinal);

        // Destroying the bootstrap object and stepping must undo the installation: handler and
        // logger become null and glog is shut down.
        EngineObject.Destroy(f.BootstrapObject);
        f.Step();
        Assert.Null(framework.protobufLogHandler);
        Assert.Null(framework.logger);
        Assert.False(framework.isGlogInitialized);
    }

    // A memoized logger installed by hand over the player's engine log, which a sink captures.
    private static (PerceptionFramework Framework, MemoizedLogger Logger, CaptureLogSink Engine) Installed(HeadlessHost host)
    {
        // The sink sits on the player's logger, beneath the memoized one, so it sees what is
        // forwarded and not what is merely recorded.
        var engine = new CaptureLogSink();
        host.Player.Logger.AddSink(engine);
        PerceptionFramework framework = PerceptionFramework.For(host.Player);
        var logger = new MemoizedLogger(10, host.Player.Logger, TimeProvider.System);
        framework.logger = logger;
        return (framework, logger, engine);
    }

    /// <summary>
    /// Steps until the bootstrap has finished, since the logger is read straight afterwards and has
    /// to be a MemoizedLogger by then.
    /// </summary>
    private static (PerceptionFramework Framework, MemoizedLogger Logger) Booted(PerceptionFixture f)
    {
        f.StepUntil(() => f.Bootstrap.isFinished, "bootstrap");
        PerceptionFramework framework = PerceptionFramework.For(f.Player);
        return (framework, Assert.IsType<MemoizedLogger>(framework.logger));
    }

    /// <summary>A runner over one node that fails each frame once the test opens its gate.</summary>
    internal sealed class LoggedRunner() : OneNodeRunner(GateThenFailCalculator.Name)
    {
        /// <summary>
        /// A static constructor runs before the first instance is created, so the calculator's name
        /// is registered by the time a graph looks it up.
        /// </summary>
        static LoggedRunner() => CalculatorRegistry.Register(GateThenFailCalculator.Name, static () => new GateThenFailCalculator());
    }

    internal sealed class GateThenFailCalculator : Calculator
    {
        public const string Name = "GateThenFailTestCalculator";

        /// <summary>
        /// Starts open, so a node runs straight through unless a test has called Close.
        /// </summary>
        private static readonly ManualResetEventSlim s_open = new(true);
        private static readonly SemaphoreSlim s_entered = new(0);

        /// <summary>Holds the node at its next frame until the returned handle is disposed.</summary>
        public static IDisposable Close()
        {
            s_open.Reset();
            return new Opener();
        }

        /// <summary>
        /// Takes one permit, and Process releases one per frame, so a call matches one entered
        /// frame. A node that does not run fails the assertion after 20 seconds instead of hanging
        /// the test.
        /// </summary>
        public static void WaitEntered() => Assert.True(s_entered.Wait(TimeSpan.FromSeconds(20)), "the node never ran");

        /// <summary>
        /// Signals entry before waiting at the gate; the other order would deadlock with a test
        /// that waits for entry before opening it. The wait is bounded, and the frame fails with
        /// boom whether the gate opened or the time ran out.
        /// </summary>
        public override Status Process(CalculatorContext context)
        {
            s_entered.Release();
            s_open.Wait(TimeSpan.FromSeconds(20));
            return Status.Internal("boom");
        }

        private sealed class Opener : IDisposable
        {
            public void Dispose() => s_open.Set();
        }
    }
}
