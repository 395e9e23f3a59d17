/*
 * Exercises a graph of calculators that passes timestamped packets from input streams to output
 * streams. A test parses a text config, initializes the graph, attaches a poller, stream or
 * listener, starts the run, adds packets, and then waits for the graph before looking at the
 * results. WaitUntilIdle leaves the graph able to take more packets, while WaitUntilDone finishes
 * the run and returns its final status. The Start helper covers the common setup, and the later
 * tests add failing nodes, image work and frames lent by the caller.
 */
using Meadow.Platform.Perception;

namespace Meadow.Platform.Tests.Perception;

public class CalculatorGraphTests
{
    /// <summary>
    /// The smallest useful graph: one node that forwards "in" to "out". Other tests also derive a
    /// config from it by text replacement, so its wording matters.
    /// </summary>
    private const string PassThrough = """
        input_stream: "in"
        node { calculator: "PassThroughCalculator" input_stream: "in" output_stream: "out" }
        """;

    // Emits only for odd inputs, so even timestamps have no output.
    private const string Gated = """
        input_stream: "in"
        input_stream: "allow"
        node { calculator: "GateCalculator" input_stream: "ALLOW:allow" input_stream: "in" output_stream: "out" }
        """;

    [Fact]
    public void Packets_flow_in_timestamp_order_and_a_timestamp_that_does_not_grow_is_refused()
    {
        using var graph = Start(PassThrough, out OutputStreamPoller<int> poller);

        Assert.True(graph.AddPacketToInputStream("in", Packet.Create(1, new Timestamp(10))).IsOk);
        Assert.True(graph.AddPacketToInputStream("in", Packet.Create(2, new Timestamp(20))).IsOk);
        // The next three packets break the timestamp rule in different ways: equal to the last,
        // earlier than it, and unset. They are refused one by one without failing the run, as the
        // packet at 30 shows.
        Status same = graph.AddPacketToInputStream("in", Packet.Create(3, new Timestamp(20)));
        Status back = graph.AddPacketToInputStream("in", Packet.Create(4, new Timestamp(5)));
        Status unset = graph.AddPacketToInputStream("in", Packet.Create(5));
        Assert.True(graph.AddPacketToInputStream("in", Packet.Create(6, new Timestamp(30))).IsOk);
        // Finishing the run first lets the loop below end: Next hands out the queued packets and
        // then returns false.
        Assert.True(graph.WaitUntilDone().IsOk);

        Assert.Equal(StatusCode.InvalidArgument, same.Code);
        Assert.Contains("is not greater than the previous 20us", same.Message, StringComparison.Ordinal);
        Assert.Equal(StatusCode.InvalidArgument, back.Code);
        Assert.Contains("has no timestamp", unset.Message, StringComparison.Ordinal);
        var seen = new List<(long, int)>();
        while (poller.Next(out Packet? packet))
        {
            seen.Add((packet!.Timestamp.Microseconds, (int)packet.BoxedValue!));
        }

        Assert.Equal([(10, 1), (20, 2), (30, 6)], seen);
    }

    /// <summary>
    /// The gate receives "in" only at timestamp 1 and "allow" only at timestamp 2, so neither
    /// timestamp has what it takes to produce a value. With observeTimestampBounds set, the stream
    /// still learns that both have passed.
    /// </summary>
    [Fact]
    public void Timestamp_bounds_report_frames_without_output()
    {
        var config = CalculatorGraphConfig.ParseFromText(Gated);
        using var graph = new CalculatorGraph();
        Assert.True(graph.Initialize(config).IsOk);
        var bounded = new OutputStream<int>(graph, "out", observeTimestampBounds: true);
        Assert.True(bounded.StartPolling().IsOk);
        Assert.True(graph.StartRun().IsOk);

        graph.AddPacketToInputStream("in", Packet.Create(7, new Timestamp(1)));
        graph.AddPacketToInputStream("allow", Packet.Create(true, new Timestamp(2)));
        // Idle and not done, so the blocking reads below return because of timestamp bounds and
        // not because the stream has closed.
        graph.WaitUntilIdle();

        // Each input timestamp ends a blocking read: with a value, or without one.
        Assert.False(bounded.TryGetNext(out int _, allowBlock: true));
        Assert.False(bounded.TryGetNext(out int _, allowBlock: true));
        // Both bounds are used up by now. This read must not block, since nothing more is coming.
        Assert.False(bounded.TryGetNext(out int _, allowBlock: false));
    }

    [Fact]
    public void A_non_blocking_read_returns_nothing_until_the_time_out_has_passed()
    {
        var config = CalculatorGraphConfig.ParseFromText(PassThrough);
        // Changes the config by adding a node, so it has to run before Initialize. The returned
        // name is passed to the stream below.
        string presence = config.AddPacketPresenceCalculator("out");
        var log = new RecordingLog();
        using var graph = new CalculatorGraph(log);
        Assert.True(graph.Initialize(config).IsOk);
        var stream = new OutputStream<int>(graph, "out", presence, timeoutMicrosec: 100);
        Assert.True(stream.StartPolling().IsOk);
        Assert.True(graph.StartRun().IsOk);

        Assert.False(stream.TryGetNext(out _, allowBlock: false));
        // The first call only sets the starting point, 1_000. At 1_100 exactly 100 us have passed,
        // which is not yet more than the limit; at 1_101 it is. The call at 1_202 is late again.
        Assert.False(stream.ResetTimestampIfTimedOut(1_000, 100));
        Assert.False(stream.ResetTimestampIfTimedOut(1_100, 100));
        Assert.True(stream.ResetTimestampIfTimedOut(1_101, 100));
        Assert.True(stream.ResetTimestampIfTimedOut(1_202, 100));

        graph.AddPacketToInputStream("in", Packet.Create(42, new Timestamp(2_000)));
        graph.WaitUntilIdle();
        Assert.True(stream.TryGetNext(out int value, allowBlock: false));
        Assert.Equal(42, value);
        // The value at 2_000 restarts the clock: 2_050 is only 50 us later, although it is far
        // beyond the last time-out. At 2_101 the gap is 101 us and the time-out fires again.
        Assert.False(stream.ResetTimestampIfTimedOut(2_050, 100));
        Assert.True(stream.ResetTimestampIfTimedOut(2_101, 100));

        // One warning per time-out since the last value, not one per late read.
        Assert.Equal(2, log.Lines.Count(l => l == "W \"out\" timed out: no value for more than 100 us"));
        // The leading "I " is added by RecordingLog.Info, so this also checks the level of the
        // message.
        Assert.Contains(log.Lines, l => l.StartsWith("I Graph", StringComparison.Ordinal) && l.Contains("started", StringComparison.Ordinal));
    }

    [Fact]
    public void Observers_run_on_the_graph_thread_and_closing_drops_listeners()
    {
        using var graph = new CalculatorGraph();
        Assert.True(graph.Initialize(CalculatorGraphConfig.ParseFromText(PassThrough)).IsOk);
        var stream = new OutputStream<int>(graph, "out");
        var threads = new List<int>();
        var values = new List<int>();
        // Attached before StartRun, so the callback is in place for the first packet. It runs on
        // the graph's thread, and the lists are read only after WaitUntilDone.
        stream.AddListener((_, e) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            values.Add(e.value);
        });
        Assert.True(graph.StartRun().IsOk);

        graph.AddPacketToInputStream("in", Packet.Create(5, new Timestamp(1)));
        // Lets the first packet reach the listener before Close removes it; otherwise the expected
        // 5 might be missing.
        graph.WaitUntilIdle();
        stream.Close();
        graph.AddPacketToInputStream("in", Packet.Create(6, new Timestamp(2)));
        // Waits until the second packet has gone through, so its absence from the list is due to
        // Close and not to timing.
        graph.WaitUntilDone();

        Assert.Equal([5], values);
        Assert.Equal([graph.GraphThreadId], threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, graph.GraphThreadId);
    }

    [Fact]
    public void Run_errors_are_reported_with_the_node()
    {
        using var graph = new CalculatorGraph();
        Assert.True(graph.Initialize(CalculatorGraphConfig.ParseFromText("""
            input_stream: "in"
            node { calculator: "ImageTransformationCalculator" input_stream: "IMAGE:in" input_side_packet: "ROTATION_DEGREES:r" output_stream: "IMAGE:out" }
            """)).IsOk);

        // The config names side packet "r" but none is supplied. Initialize accepts that, and the
        // error appears when the run starts.
        Status missing = graph.StartRun();
        Assert.Contains("Side packet \"r\" needed by node", missing.Message, StringComparison.Ordinal);

        using var second = new CalculatorGraph();
        // Turns the pass-through config into an image node. The second replacement matches only
        // the node's own streams, because the graph's input line has no output_stream after it.
        second.Initialize(CalculatorGraphConfig.ParseFromText(PassThrough.Replace("PassThroughCalculator", "ImageTransformationCalculator").Replace("input_stream: \"in\" output_stream: \"out\"", "input_stream: \"IMAGE:in\" output_stream: \"IMAGE:out\""))).AssertOk();
        second.StartRun().AssertOk();
        // A string is accepted at the input although the node wants an image. The mismatch
        // surfaces when the node processes the packet, so it is WaitUntilDone that reports it.
        second.AddPacketToInputStream("in", Packet.Create("not an image", new Timestamp(1))).AssertOk();
        Status failed = second.WaitUntilDone();
        Assert.False(failed.IsOk);
        Assert.Contains("ImageTransformationCalculator", failed.Message, StringComparison.Ordinal);
        // Once the run has failed, further input is refused.
        Assert.False(second.AddPacketToInputStream("in", Packet.Create("x", new Timestamp(2))).IsOk);
    }

    [Fact]
    public void A_bright_square_becomes_one_detection_in_its_place()
    {
        // Two nodes in a row: the first proposes candidates under "candidates", the second drops
        // those scoring below 0.5 and publishes the rest on "out".
        using var graph = Start("""
            input_stream: "in"
            node {
              calculator: "BlobDetectionCalculator"
              input_stream: "IMAGE:in"
              output_stream: "DETECTIONS:candidates"
              options { [BlobDetectionOptions.ext] { label: "object" } }
            }
            node {
              calculator: "TensorsToDetectionsCalculator"
              input_stream: "DETECTIONS:candidates"
              output_stream: "DETECTIONS:out"
              options { [DetectionDecoderOptions.ext] { min_score_thresh: 0.5 } }
            }
            """, out OutputStreamPoller<List<Detection>> poller);

        graph.AddPacketToInputStream("in", Packet.Create(GraphTestFrames.Square(160, 120, 40, 30, 40), new Timestamp(1))).AssertOk();
        graph.WaitUntilDone().AssertOk();

        Assert.True(poller.Next(out Packet? packet));
        Detection d = Assert.Single(((Packet<List<Detection>>)packet!).Get());
        Assert.Equal("object", d.Label);
        Assert.InRange(d.Score, 0.5f, 1f);
        // Boxes are expressed as fractions of the frame: 40 / 160 and 30 / 120 both give 0.25, and
        // the 40-pixel side gives 0.25 of the width but 0.333 of the height. The tolerance of 0.02
        // is about 3 pixels across and 2 down.
        Assert.Equal(0.25f, d.XMin, 0.02f);
        Assert.Equal(0.25f, d.YMin, 0.02f);
        Assert.Equal(0.25f, d.Width, 0.02f);
        Assert.Equal(40f / 120f, d.Height, 0.02f);
    }

    /// <summary>
    /// The columns are the turn, the two flips, and where the white corner pixel must end up. A
    /// turn of 90 counter-clockwise moves the top left to the bottom left, (0, 2), and 270 moves it
    /// to the top right, (2, 0).
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0, 0)]
    [InlineData(0, true, false, 2, 0)]
    [InlineData(0, false, true, 0, 2)]
    [InlineData(90, false, false, 0, 2)]
    [InlineData(270, false, false, 2, 0)]
    [InlineData(180, false, false, 2, 2)]
    public void Image_transformation_flips_then_turns(int degrees, bool flipH, bool flipV, int expectedX, int expectedY)
    {
        // A 3x3 grey frame with one white pixel at the top left; turns are counter-clockwise.
        var frame = new ImageFrame(ImageFormat.Gray8, 3, 3);
        frame.MutablePixelData[0] = 255;
        using var graph = new CalculatorGraph();
        graph.Initialize(CalculatorGraphConfig.ParseFromText("""
            input_stream: "in"
            node {
              calculator: "ImageTransformationCalculator"
              input_stream: "IMAGE:in"
              input_side_packet: "ROTATION_DEGREES:r"
              input_side_packet: "FLIP_HORIZONTALLY:h"
              input_side_packet: "FLIP_VERTICALLY:v"
              output_stream: "IMAGE:out"
            }
            """)).AssertOk();
        graph.AddOutputStreamPoller("out", false, out OutputStreamPoller<ImageFrame>? poller).AssertOk();
        var side = new SidePacket();
        // The names r, h and v match the part after the colon in the config's side packet entries.
        // They are passed to StartRun, before any frame is added.
        side.EmplaceValue("r", degrees);
        side.EmplaceValue("h", flipH);
        side.EmplaceValue("v", flipV);
        graph.StartRun(side).AssertOk();
        graph.AddPacketToInputStream("in", Packet.Create(frame, new Timestamp(1))).AssertOk();
        graph.WaitUntilDone().AssertOk();

        Assert.True(poller!.Next(out Packet? packet));
        ImageFrame result = ((Packet<ImageFrame>)packet!).Get();
        // The frame is 3 pixels wide at one byte each, so index 6 stands for x = 6 % 3 = 0 and y =
        // 6 / 3 = 2.
        int index = result.PixelData.IndexOf((byte)255);
        Assert.Equal((expectedX, expectedY), (index % 3, index / 3));
    }

    /// <summary>
    /// Follows the release callback of borrowed pixel memory through a successful run, a failing
    /// node and a packet sent around the time of the failure. Each lent frame must trigger it
    /// exactly once, since the owner may reuse the array from then on.
    /// </summary>
    [Fact]
    public void A_lent_frame_goes_back_once_its_timestamp_has_run_or_failed_and_only_a_copy_leaves_the_graph()
    {
        byte[] owned = new byte[2 * 2 * 4];
        owned.AsSpan().Fill(7);
        // Counted with Interlocked because the release can happen on the graph's thread.
        int givenBack = 0;
        ImageFrame Lend() => ImageFrame.Lend(ImageFormat.Srgba, 2, 2, owned, () => Interlocked.Increment(ref givenBack));

        using (CalculatorGraph graph = Start(PassThrough, out OutputStreamPoller<ImageFrame> poller))
        {
            graph.AddPacketToInputStream("in", Packet.Create(Lend(), new Timestamp(1))).AssertOk();
            graph.WaitUntilIdle().AssertOk();
            // The frame is already back although the poller has not been read, so the queued
            // output cannot depend on the lent memory.
            Assert.Equal(1, givenBack);
            Assert.True(poller.Next(out Packet? packet));
            ImageFrame output = ((Packet<ImageFrame>)packet!).Get();
            Assert.False(output.IsLent);
            // The output must occupy different memory from the owner's array and still hold the
            // same 16 bytes.
            Assert.False(output.PixelData.Overlaps(owned));
            Assert.Equal(owned, output.PixelData.ToArray());
        }

        // The first frame fails its node; the second is then refused (still the caller's) or dropped by the graph.
        CalculatorRegistry.Register(FailingCalculator.Name, static () => new FailingCalculator());
        using var failing = new CalculatorGraph();
        failing.Initialize(CalculatorGraphConfig.ParseFromText($$"""
            input_stream: "in"
            node { calculator: "{{FailingCalculator.Name}}" input_stream: "in" }
            """)).AssertOk();
        failing.StartRun().AssertOk();
        failing.AddPacketToInputStream("in", Packet.Create(Lend(), new Timestamp(1))).AssertOk();
        ImageFrame second = Lend();
        // Whether the first failure has taken effect by now depends on thread timing, so both
        // outcomes are handled. A refused packet leaves the frame with the caller, who must give
        // it back; an accepted one is released by the graph. Either way the count rises by one.
        if (!failing.AddPacketToInputStream("in", Packet.Create(second, new Timestamp(2))).IsOk)
        {
            second.GiveBack();
        }

        Assert.Contains("boom", failing.WaitUntilDone().Message, StringComparison.Ordinal);
        // One from the pass-through graph, one from the frame whose node failed, and one from the
        // second frame.
        Assert.Equal(3, givenBack);
    }

    /// <summary>
    /// Builds a running graph with a poller on "out", attached before StartRun so that no packet is
    /// missed. AssertOk stops the test at the first setup step that fails. The caller disposes the
    /// graph.
    /// </summary>
    private static CalculatorGraph Start<T>(string text, out OutputStreamPoller<T> poller)
    {
        var graph = new CalculatorGraph();
        graph.Initialize(CalculatorGraphConfig.ParseFromText(text)).AssertOk();
        graph.AddOutputStreamPoller("out", false, out OutputStreamPoller<T>? made).AssertOk();
        poller = made!;
        graph.StartRun().AssertOk();
        return graph;
    }

    /// <summary>
    /// Fails on the first packet by returning an error status instead of throwing, which gives the
    /// test a node error with a known text.
    /// </summary>
    private sealed class FailingCalculator : Calculator
    {
        public const string Name = "FailingTestCalculator";

        public override Status Process(CalculatorContext context) => Status.Internal("boom");
    }

    /// <summary>
    /// Keeps log lines in order with a level letter in front. The queue is concurrent because the
    /// graph may log from its own thread while the test reads.
    /// </summary>
    private sealed class RecordingLog : IGraphLog
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

        public IEnumerable<string> Lines => _lines;

        public void Info(string message) => _lines.Enqueue("I " + message);

        public void Warning(string message) => _lines.Enqueue("W " + message);

        public void Error(string message) => _lines.Enqueue("E " + message);

        public void Verbose(string message) => _lines.Enqueue("V " + message);
    }
}
