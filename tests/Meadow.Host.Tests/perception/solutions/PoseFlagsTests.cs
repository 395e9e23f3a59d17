/*
 * Checks how the pose solution turns single landmark results into its presence, hand-up and
 * palms-together flags, and when it hands results to its drawing layer. The constructor wires a
 * solution, a graph runner and a layer, and the tests push results straight into the output
 * callback through Feed. Each vote rests on the results fed before it, so the order and the counts
 * of the Feed calls matter.
 */
using Meadow.Engine;
using Meadow.Host.Perception;
using Meadow.Platform.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class PoseFlagsTests : IDisposable
{
    private readonly HeadlessHost _host = GraphTestSupport.NewHost();
    private readonly CaptureLogSink _log = new();
    private readonly PoseTrackingSolution _solution;
    private readonly PoseLandmarkListAnnotationController _layer;

    public PoseFlagsTests()
    {
        _host.Player.Logger.AddSink(_log);
        var obj = new SceneObject("pose");
        // Inactive until the runner and the layer are set, so that activation finds both in place.
        obj.SetActive(false);
        PoseTrackingGraph runner = obj.AddComponent<PoseTrackingGraph>();
        _solution = obj.AddComponent<PoseTrackingSolution>();
        _solution.graphRunner = runner;
        _layer = new SceneObject("layer").AddComponent<PoseLandmarkListAnnotationController>();
        _solution._poseLandmarksAnnotationController = _layer;
        obj.SetActive(true);
        // The tests never step the host, so the vote windows are made by hand before the first
        // result.
        _solution.MakeRings();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Creation_raises_the_detection_confidence()
    {
        Assert.Equal(0.7f, _solution.graphRunner!.minDetectionConfidence);
        Assert.Equal(0.7f, _solution.minDetectionConfidence);
    }

    /// <summary>
    /// The counts fit a window of sixty that starts full of present votes: 54 empty results leave
    /// 6, the 55th leaves 5. The next five poses only push out those 5 old votes; the sixth
    /// replaces an empty one and makes 6.
    /// </summary>
    [Fact]
    public void Presence_holds_for_54_empty_results_after_a_restart()
    {
        Feed(null, 54);
        Assert.True(_solution.isHasHuman);

        Feed(null, 1);
        Assert.False(_solution.isHasHuman);

        // Six present results among the last sixty vote for a person again.
        Feed(Pose(), 5);
        Assert.False(_solution.isHasHuman);
        Feed(Pose(), 1);
        Assert.True(_solution.isHasHuman);
    }

    /// <summary>
    /// Y grows downward, so a wrist at 0.1 is above the nose at 0.2. The last two rows raise it
    /// twenty times and still fail: one for a nose near the picture's edge, one for a wrist
    /// presence of 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 10, true)]
    [InlineData(0.5f, 1f, 9, false)]
    [InlineData(0.95f, 1f, 20, false)]
    [InlineData(0.5f, 0.6f, 20, false)]
    public void Hand_up_needs_ten_raised_results_of_twenty(float noseX, float wristPresence, int raised, bool expected)
    {
        _solution.ifNeedJudgeHandUp = true;
        NormalizedLandmarkList pose = Pose(noseX);
        pose.Landmark[16] = new NormalizedLandmark(noseX, 0.1f, Presence: wristPresence);

        Feed(pose, raised);

        Assert.Equal(expected, _solution.isHandUp);
    }

    [Fact]
    public void Palms_together_needs_48_of_60_and_logs_each_hit()
    {
        _solution.ifNeedJudgeNamaste = true;
        NormalizedLandmarkList palms = GestureRecognizerTests.PalmsTogether(0f);

        // One short of the vote; these hits are logged all the same, hence 48 messages after the
        // next one.
        Feed(palms, 47);
        Assert.False(_solution.isNamaste);
        Feed(palms, 1);
        Assert.True(_solution.isNamaste);
        Assert.Equal(48, _log.Messages.Count(m => m.Contains("合十了～～", StringComparison.Ordinal)));
    }

    [Fact]
    public void Palms_together_without_a_person_is_no_vote()
    {
        _solution.ifNeedJudgeNamaste = true;
        Feed(null, 55);
        Assert.False(_solution.isHasHuman);
        NormalizedLandmarkList palms = GestureRecognizerTests.PalmsTogether(0f);
        palms.Landmark[0] = palms.Landmark[0] with { Presence = 0.5f };

        // Presence takes six results to come back, so five keep the person absent throughout.
        Feed(palms, 5);

        Assert.False(_solution.isHasHuman);
        Assert.DoesNotContain(_log.Messages, m => m.Contains("合十了～～", StringComparison.Ordinal));
    }

    [Fact]
    public void Switched_off_flags_keep_their_value_and_hidden_landmarks_are_not_drawn()
    {
        _solution.ifNeedJudgeHandUp = true;
        NormalizedLandmarkList raised = Pose();
        raised.Landmark[15] = new NormalizedLandmark(0.5f, 0.05f);
        Feed(raised, 10);
        Assert.True(_solution.isHandUp);

        _solution.ifNeedJudgeHandUp = false;
        _solution._ifDisplayLandmarksAnnotation = false;
        // Twenty results with the wrists down would fill the hand-up window and clear the flag if
        // it were still judged.
        Feed(Pose(), 20);

        Assert.True(_solution.isHandUp);
        Assert.False(_solution.isNamaste);
        Assert.Equal(-1, _layer.handOverThreadId);

        _solution._ifDisplayLandmarksAnnotation = true;
        Feed(Pose(), 1);
        Assert.Equal(Environment.CurrentManagedThreadId, _layer.handOverThreadId);
    }

    private void Feed(NormalizedLandmarkList? pose, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _solution.OnPoseLandmarksOutput(pose);
        }
    }

    // A person standing at the centre with the wrists at the hips.
    private static NormalizedLandmarkList Pose(float noseX = 0.5f)
    {
        var points = Enumerable.Repeat(new NormalizedLandmark(0.5f, 0.6f), 33).ToArray();
        points[0] = new NormalizedLandmark(noseX, 0.2f);
        return new NormalizedLandmarkList(points);
    }
}
