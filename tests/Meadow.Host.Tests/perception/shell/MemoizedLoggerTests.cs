/*
 * Checks MemoizedLogger, which keeps a bounded history of entries and forwards log calls to an
 * engine logger, and the two views of that history, LogLine and GUIConsole. The logger tests use
 * NewLogger, a logger with a capturing sink and no player. The console test takes the logger from
 * a booted fixture and writes to it from several threads, and the console shows those entries once
 * the player is stepped.
 */
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class MemoizedLoggerTests
{
    private static (MemoizedLogger Logger, CaptureLogSink Sink) NewLogger(int size)
    {
        var engine = new Logger();
        var sink = new CaptureLogSink();
        engine.AddSink(sink);
        return (new MemoizedLogger(size, engine, TimeProvider.System), sink);
    }

    /// <summary>
    /// Five entries in a history of three leave m2 to m4. A size of 0 acts like 1: after three
    /// entries the last, m2, is still there.
    /// </summary>
    [Theory]
    [InlineData(3, 5, new[] { "m2", "m3", "m4" })]
    [InlineData(0, 3, new[] { "m2" })]
    [InlineData(1, 2, new[] { "m1" })]
    public void The_history_keeps_the_latest_entries_in_order(int size, int count, string[] kept)
    {
        (MemoizedLogger logger, CaptureLogSink sink) = NewLogger(size);
        for (int i = 0; i < count; i++)
        {
            logger.Log("tag", "m" + i);
        }

        Assert.Equal(kept, logger.histories.Select(h => (string)h.message!));
        // The size limits the history alone; the engine log receives each call.
        Assert.Equal(count, sink.Entries.Count);
    }

    [Fact]
    public void Lowering_the_size_drops_the_oldest_at_once()
    {
        (MemoizedLogger logger, _) = NewLogger(100);
        for (int i = 0; i < 50; i++)
        {
            logger.RecordInfoLog(null, i);
        }

        logger.historySize = 10;
        // Messages 0 to 49 were recorded, so the newest ten are 40 to 49. The cast works because
        // the message is kept as an object and not turned into text.
        Assert.Equal(Enumerable.Range(40, 10), logger.histories.Select(h => (int)h.message!));
    }

    [Fact]
    public void Levels_come_from_the_engine_log_type_and_formatted_calls_are_not_recorded()
    {
        (MemoizedLogger logger, CaptureLogSink sink) = NewLogger(10);
        var recorded = new List<MemoizedLogger.LogStruct>();
        logger.OnLogOutput += recorded.Add;
        var boom = new InvalidOperationException("boom");

        // Assert is recorded as Info and an exception as Error, while an explicit LogLevel is kept
        // as given.
        logger.Log(LogType.Assert, "assert");
        logger.LogException(boom);
        logger.LogWarning("T", "w");
        logger.Log(LogLevel.Verbose, "V", "v");
        // LogFormat reaches the engine log without being recorded, and RecordErrorLog does the
        // reverse. Both lists therefore hold five entries, but not the same five.
        logger.LogFormat(LogType.Log, "{0}-{1}", 1, 2);
        logger.RecordErrorLog("R", "only recorded");

        Assert.Equal(
            [LogLevel.Info, LogLevel.Error, LogLevel.Warn, LogLevel.Verbose, LogLevel.Error],
            recorded.Select(r => r.logLevel));
        // The exception object itself is the recorded message, not its text.
        Assert.Same(boom, recorded[1].message);
        Assert.Null(recorded[0].tag);
        Assert.Equal("T", recorded[2].tag);
        Assert.True(sink.Contains("1-2"));
        Assert.False(sink.Contains("only recorded"));
        Assert.Equal(5, sink.Entries.Count);
    }

    [Fact]
    public void A_log_line_shows_Null_for_no_message_and_no_colon_for_an_empty_tag()
    {
        using var host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });
        SceneObject template = LogLine.CreateTemplate();
        SceneObject row = Instantiator.Instantiate(template);
        LogLine line = row.GetComponent<LogLine>()!;

        line.SetLog(new MemoizedLogger.LogStruct(LogLevel.Warn, "", null, new DateTime(2026, 3, 4, 13, 5, 6, 789, DateTimeKind.Utc)));
        Assert.Equal("Null", line.messageArea!.Content);
        Assert.Equal(string.Empty, line.tagArea!.Content);
        // The time is shown on a 12-hour clock without a marker, so 13:05 reads 01:05.
        Assert.Equal("Mar 04 01:05:06.789", line.utcTimeArea!.Content);
        // The warning yellow has 235/255 for green and 4/255 for blue.
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), line.messageArea.Color);

        line.SetLog(new MemoizedLogger.LogStruct(LogLevel.Debug, "Graph", 42, default));
        Assert.Equal(("Graph:", "42"), (line.tagArea.Content, line.messageArea.Content));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), line.messageArea.Color);
    }

    [Fact]
    public void The_console_shows_the_history_then_new_entries_up_to_its_capacity()
    {
        using var f = new PerceptionFixture(ImageSourceType.Image);
        f.StepUntil(() => f.Bootstrap.isFinished, "bootstrap");
        var logger = Assert.IsType<MemoizedLogger>(PerceptionFramework.For(f.Player).logger);
        // Thirty entries exceed the console's 20 rows, so it is full from the start and later
        // entries have to push old rows out.
        for (int i = 1; i <= 30; i++)
        {
            logger.RecordInfoLog("early", i);
        }

        GUIConsole console = GUIConsole.Create(null, maxLines: 20);
        f.Step();
        Assert.Equal(20, console.lineCount);

        // Four threads record ten entries apiece, numbered from 0, 100, 200 and 300, to exercise
        // recording off the main thread while the console listens.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                logger.RecordWarnLog("late", (t * 100) + i);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Joining first guarantees that final is the newest entry; otherwise a late warning could
        // follow it and take the last row.
        threads.ForEach(t => t.Join());
        logger.RecordErrorLog("last", "final");
        f.Step(2);

        Assert.Equal(20, console.lineCount);
        Assert.Equal(20, console.contentRoot!.ChildCount);
        // With 20 rows, oldest first, index 19 is the newest.
        LogLine newest = console.contentRoot.GetChild(19).SceneObject.GetComponent<LogLine>()!;
        Assert.Equal("final", newest.messageArea!.Content);

        Destroy(console);
        f.Step();
        // Recording after the console is destroyed, and stepping once more, must simply not throw;
        // there is nothing left to assert on.
        logger.RecordInfoLog("after", "gone");
        f.Step();
    }

    private static void Destroy(GUIConsole console) => EngineObject.Destroy(console.SceneObject);
}
