/*
 * Plays a real clip through ffmpeg into a small pass-through graph and checks looping, playlist
 * order and the frames the graph is given. ClipSolution hands each texture frame to ClipGraph,
 * which records a timestamp and a pixel hash before the tests compare them. WhenFed holds each
 * step back until the pool has a free frame, so that a slow graph thread does not make the
 * solution skip pictures.
 */
using System.Collections;
using System.Text;
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Host.Perception;
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;
using Meadow.Testing;

namespace Meadow.Host.Tests.Perception;

/// <summary>The video sources playing the real clip through ffmpeg into a real graph, headless; no decoder outlives a test.</summary>
[Collection(FfmpegTests.Collection)]
public sealed class RealClipSourceTests : IDisposable
{
    /// <summary>
    /// Runs after each test, when the test's own using has already disposed the fixture, so a
    /// decoder still alive here was left behind.
    /// </summary>
    public void Dispose() => Assert.Empty(FfmpegTests.RunningDecoders());

    [FfmpegFact]
    public void The_video_source_feeds_the_clip_to_the_graph_and_loops()
    {
        using var f = new PerceptionFixture(ImageSourceType.Video);
        f.Host.FrameSeconds = 0.05;
        f.Video.availableSources = [VideoClip.FromFile(FfmpegTests.Clip)];
        ClipSolution solution = AddSolution();
        ClipGraph graph = solution.graphRunner!;

        // Two engine frames per picture: a pass of 60 pictures takes 120 frames; run past the loop point.
        var shown = new List<long>();
        // Playback frames are counted only while the player is playing. More than 150 of them pass
        // the loop point at 120 and stay short of a second one at 240.
        f.Host.StepUntil(WhenFed(solution, () =>
        {
            if (f.BootstrapObject.GetComponent<VideoPlayer>() is { IsPlaying: true } player)
            {
                shown.Add(player.Frame);
            }

            return shown.Count > 150;
        }), "150 frames of playback", FfmpegTests.Patience);

        Assert.Equal((640, 480), (f.Video.textureWidth, f.Video.textureHeight));
        // Finds the first place where the frame number drops. The search starts at 1, so a result
        // of 0 can only mean that no drop was found.
        int loop = Enumerable.Range(1, shown.Count - 1).FirstOrDefault(i => shown[i] < shown[i - 1]);
        Assert.True(loop > 0 && shown[loop - 1] == 59 && shown[loop] == 0, string.Join(",", shown));
        Assert.True(f.Video.isPlaying);
        AssertGrowingTimestampsOfChangingPictures(graph, pictures: 60);
    }

    [FfmpegTheory]
    [InlineData(1, new[] { 0, 0 })]
    [InlineData(2, new[] { 1, 0 })]
    public void The_auto_test_source_plays_its_playlist_of_real_clips_in_turn(int clips, int[] expectedOrder)
    {
        using var f = new PerceptionFixture(ImageSourceType.Video_AutoTest);
        f.Host.FrameSeconds = 0.1;
        // The same file is opened as separate clips, so the order shows in the indices and not in
        // the pictures.
        f.AutoTest.availableSources = [.. Enumerable.Range(0, clips).Select(_ => VideoClip.FromFile(FfmpegTests.Clip))];
        PoseStandIn pose = f.BootstrapObject.AddComponent<PoseStandIn>();
        ClipSolution solution = AddSolution();

        f.Host.StepUntil(WhenFed(solution, () => pose.Screens.Count >= expectedOrder.Length), "the clip ends", FfmpegTests.Patience);

        Assert.Equal(expectedOrder, pose.Order);
        Assert.Equal(expectedOrder.Length, pose.Resets);
        // Exactly one message per clip end: the wait above stops in the step that reaches the
        // expected count.
        Assert.Equal(expectedOrder.Length, f.Log.Entries.Count(e => e.Message == "视频播放完成！"));
        f.Host.StepUntil(WhenFed(solution, () => f.AutoTest.isPlaying), "the next clip", FfmpegTests.Patience);
        AssertGrowingTimestampsOfChangingPictures(solution.graphRunner!, pictures: 60);
    }

    /// <summary>
    /// <paramref name="condition"/>, checked once the graph has given a texture frame back, so the next frame has one
    /// to send: on a loaded machine the graph thread lags and the solution would skip pictures meanwhile.
    /// </summary>
    private static Func<bool> WhenFed(ClipSolution solution, Func<bool> condition) => () =>
    {
        // Read anew at each check and not captured when the condition is built, before the loop
        // has been stepped.
        TextureFramePool pool = solution.textureFramePool!;
        Waits.Until(() => pool.inUseCount < pool.poolSize, "a texture frame back from the graph", FfmpegTests.Patience);
        return condition();
    };

    private static void AssertGrowingTimestampsOfChangingPictures(ClipGraph graph, int pictures)
    {
        List<(long Timestamp, int Picture)> seen = graph.Seen;
        // Pairs each frame with the next one. Timestamps must grow strictly, also where the clip
        // starts over and its own frame numbers fall back to 0.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.Timestamp > p.First.Timestamp, $"{p.First.Timestamp} then {p.Second.Timestamp}"));
        // Two pictures may be missing, so 58 different hashes are enough for 60. This also fails
        // when nothing was recorded, which the check above would let through.
        Assert.InRange(seen.Select(s => s.Picture).Distinct().Count(), pictures - 2, int.MaxValue);
    }

    private static ClipSolution AddSolution()
    {
        ClipSolution solution = SolutionTests.AddSolution<ClipSolution, ClipGraph>(RunningMode.Async);
        SolutionTests.Activate(solution);
        return solution;
    }

    /// <summary>A one-node graph that passes "input_video" on; records each frame's timestamp and a hash of its pixels.</summary>
    internal sealed class ClipGraph : GraphRunner
    {
        private const string Config = """
            input_stream: "input_video"
            output_stream: "output_video"
            node {
              calculator: "PassThroughCalculator"
              input_stream: "input_video"
              output_stream: "output_video"
            }
            """;

        public ClipGraph() => cpuConfig = new TextAsset("clip", Encoding.UTF8.GetBytes(Config));

        public List<(long Timestamp, int Picture)> Seen { get; } = [];

        public override void StartRun(ImageSource imageSource) => StartRun(new SidePacket());

        public void Add(TextureFrame frame)
        {
            // Hashed before the hand-over, because afterwards the graph thread may give the frame
            // back to the pool for reuse.
            var hash = new HashCode();
            hash.AddBytes(frame.GetRawTextureData<byte>());
            // HashCode is seeded anew in each process, so these values can be compared within one
            // run only.
            int picture = hash.ToHashCode();
            AddTextureFrameToInputStream("input_video", frame);
            // Read after the frame was added, so that the timestamp is this frame's own.
            Seen.Add((latestTimestamp.Microseconds, picture));
        }

        protected override IList<WaitForResult> RequestDependentAssets() => [];
    }

    internal sealed class ClipSolution : ImageSourceSolution<ClipGraph>
    {
        protected override void OnStartRun()
        {
        }

        protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.Add(textureFrame);

        /// <summary>
        /// Lets one engine frame pass and fetches no output; the tests look only at what goes into
        /// the graph.
        /// </summary>
        protected override IEnumerator WaitForNextValue()
        {
            yield return null;
        }
    }

    private sealed class PoseStandIn : Behaviour, IAutoTestSolution
    {
        public int Resets { get; private set; }

        public List<ImageSource> Screens { get; } = [];

        public List<int> Order { get; } = [];

        public void ResetPresence() => Resets++;

        public void SetupScreen_ForAutoTest(ImageSource imageSource)
        {
            Screens.Add(imageSource);
            // Noted during the call, since the index moves on with the next clip end.
            Order.Add(((VideoSource_AutoTest)imageSource).sourceIdNext);
        }
    }
}
