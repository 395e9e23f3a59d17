/*
 * Exercises the gesture recogniser with its two input forms, a flat float array of eleven
 * keypoints and a list of 33 landmarks, and checks its face box. The Keypoints helper builds the
 * flat arrays and PalmsTogether builds the landmark lists; the tests pass them to one shared
 * recogniser and compare the answer. Many cases sit close to a limit, so a changed comparison or
 * factor shows up as a failing row.
 */
using Meadow.Host.Perception;
using Meadow.Platform.Perception;

namespace Meadow.Host.Tests.Perception;

public class GestureRecognizerTests
{
    private static readonly GestureRecognizer s_recognizer = GestureRecognizer.Instance;

    /// <summary>
    /// Smaller y is higher in the picture. "start" passes with wrist 9 at y 100, above the nose at
    /// 120, and fails at 130. "end" has its elbows 100 apart: wrists 29 apart pass, 30 apart fail.
    /// "over" passes while wrist 9 lies at a larger x than wrist 10, and fails once they swap.
    /// </summary>
    public static TheoryData<string, float[], bool> KeypointTests => new()
    {
        // Keypoints by index: (x, y) pairs for 0 nose, 7/8 elbows, 9/10 wrists; others at the nose.
        { "start", Keypoints((0, 200, 120), (9, 200, 100), (10, 240, 200)), true },
        { "start", Keypoints((0, 200, 120), (9, 200, 130), (10, 240, 200)), false },
        { "end", Keypoints((0, 200, 100), (7, 150, 200), (8, 250, 200), (9, 200, 150), (10, 229, 150)), true },
        { "end", Keypoints((0, 200, 100), (7, 150, 200), (8, 250, 200), (9, 200, 150), (10, 230, 150)), false },
        { "over", Keypoints((0, 200, 100), (7, 260, 200), (8, 140, 200), (9, 210, 150), (10, 190, 150)), true },
        { "over", Keypoints((0, 200, 100), (7, 260, 200), (8, 140, 200), (9, 190, 150), (10, 210, 150)), false },
    };

    [Theory]
    [MemberData(nameof(KeypointTests))]
    public void Keypoint_tests(string test, float[] keyPoints, bool expected)
    {
        // The last arm takes any name other than "start" and "end", so a misspelt test name would
        // run the game-over check.
        bool result = test switch
        {
            "start" => s_recognizer.RecognizeGestureGameStart(keyPoints),
            "end" => s_recognizer.RecognizeGestureGameEnd(keyPoints),
            _ => s_recognizer.RecognizeGestureGameOver(keyPoints),
        };

        Assert.Equal(expected, result);
    }

    [Fact]
    public void The_face_box_is_stretched_by_one_and_a_half_face_widths()
    {
        // Points 0 to 4 span x 100 to 140 and y 80 to 110. The width is 40, so the box grows by 60
        // up and down: y runs from 20 to 170 while x stays as it is.
        float[] keyPoints = Keypoints((0, 120, 95), (1, 100, 80), (2, 140, 110), (3, 110, 90), (4, 130, 100));
        int[] box = new int[4];

        s_recognizer.RecognizeBBox(keyPoints, box);

        Assert.Equal([100, 20, 140, 170], box);
    }

    [Fact]
    public void A_short_keypoint_array_is_refused()
    {
        // Thirty floats hold ten keypoints, one fewer than the eleven that Keypoints lays out.
        Assert.Throws<ArgumentException>(() => s_recognizer.RecognizeGestureGameStart(new float[30]));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.04f, false)]
    [InlineData(float.NaN, false)]
    public void Palms_together_on_body_landmarks(float thumbShift, bool expected)
    {
        Assert.Equal(expected, s_recognizer.RecognizeGestureGameOver(PalmsTogether(thumbShift)));
    }

    [Fact]
    public void A_missing_coordinate_passes_an_ordering_test()
    {
        NormalizedLandmarkList pose = PalmsTogether(0f);
        // NaN makes any ordering comparison false, so a check that refuses only on a proven wrong
        // order lets it through. The thumb check above behaves the other way and refuses NaN.
        pose.Landmark[25] = pose.Landmark[25] with { Y = float.NaN };
        Assert.True(s_recognizer.RecognizeGestureGameOver(pose));
    }

    /// <summary>A standing figure with both thumbs at the nose's x; <paramref name="thumbShift"/> moves the left thumb sideways.</summary>
    internal static NormalizedLandmarkList PalmsTogether(float thumbShift)
    {
        var points = Enumerable.Repeat(new NormalizedLandmark(0.5f, 0.5f), 33).ToArray();
        void Set(int i, float x, float y) => points[i] = new NormalizedLandmark(x, y);
        Set(0, 0.5f, 0.2f);
        Set(11, 0.6f, 0.3f);
        Set(12, 0.4f, 0.3f);
        Set(13, 0.62f, 0.45f);
        Set(14, 0.38f, 0.45f);
        Set(19, 0.5f, 0.4f);
        Set(20, 0.5f, 0.4f);
        Set(21, 0.5f + thumbShift, 0.4f);
        Set(22, 0.5f, 0.4f);
        Set(23, 0.56f, 0.55f);
        Set(24, 0.44f, 0.55f);
        Set(25, 0.58f, 0.75f);
        Set(26, 0.42f, 0.75f);
        Set(27, 0.6f, 0.95f);
        Set(28, 0.4f, 0.95f);
        return new NormalizedLandmarkList(points);
    }

    private static float[] Keypoints(params (int Index, float X, float Y)[] points)
    {
        // Three floats per keypoint; the third stays zero.
        float[] values = new float[33];
        (int _, float noseX, float noseY) = points[0];
        // Unlisted keypoints must sit at the nose, so the first tuple has to be the nose.
        for (int k = 0; k < 11; k++)
        {
            values[3 * k] = noseX;
            values[(3 * k) + 1] = noseY;
        }

        foreach ((int index, float x, float y) in points)
        {
            values[3 * index] = x;
            values[(3 * index) + 1] = y;
        }

        return values;
    }
}
