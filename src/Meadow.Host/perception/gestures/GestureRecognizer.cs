// Posture tests on body keypoints: one on the pose graph's 33 normalised landmarks (palms together, asked by the
// pose solution for every result, on the graph thread in the asynchronous mode) and several on flat COCO-order
// keypoint arrays in image pixels (three floats per keypoint: x, y growing downwards, unused), which serve the
// updatable logic. All tests are pure except RecognizeBBox, which uses the shared scratch arrays.

using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>The process-wide posture tests. The landmark test is safe from any thread; <see cref="RecognizeBBox"/> is not.</summary>
public sealed class GestureRecognizer : LumbraFramework.Singleton<GestureRecognizer>
{
    private const int KeypointValuesNeeded = 33;

    public float[] minFloatX = new float[5];

    public float[] minFloatY = new float[5];

    /// <summary>Either wrist above the nose.</summary>
    public bool RecognizeGestureGameStart(float[] key_points)
    {
        CheckKeypoints(key_points);
        return Y(key_points, 9) < Y(key_points, 0) || Y(key_points, 10) < Y(key_points, 0);
    }

    /// <summary>Wrists between nose and elbows and closer than 30 pixels.</summary>
    public bool RecognizeGestureGameEnd(float[] key_points)
    {
        CheckKeypoints(key_points);
        float dx = X(key_points, 9) - X(key_points, 10);
        float dy = Y(key_points, 9) - Y(key_points, 10);
        return Y(key_points, 9) <= Y(key_points, 7)
            && Y(key_points, 9) >= Y(key_points, 0)
            && Y(key_points, 10) >= Y(key_points, 0)
            && Y(key_points, 10) <= Y(key_points, 8)
            && MathF.Sqrt((dx * dx) + (dy * dy)) < 30f;
    }

    /// <summary>Wrists crossed between the elbows, below the nose and above the elbows.</summary>
    public bool RecognizeGestureGameOver(float[] key_points)
    {
        CheckKeypoints(key_points);
        return X(key_points, 9) >= X(key_points, 10)
            && X(key_points, 8) <= X(key_points, 10)
            && X(key_points, 9) <= X(key_points, 7)
            && Y(key_points, 9) <= Y(key_points, 7)
            && Y(key_points, 9) >= Y(key_points, 0)
            && Y(key_points, 10) >= Y(key_points, 0)
            && Y(key_points, 10) <= Y(key_points, 8);
    }

    /// <summary>
    /// Writes [left, top, right, bottom] of the face points (keypoints 0 to 4) into <paramref name="bbox"/>, stretched
    /// vertically by one and a half face widths above and below. Not thread-safe (shared scratch arrays).
    /// </summary>
    public void RecognizeBBox(float[] key_points, int[] bbox)
    {
        CheckKeypoints(key_points);
        ArgumentNullException.ThrowIfNull(bbox);
        if (bbox.Length < 4)
        {
            throw new ArgumentException("The box needs four values", nameof(bbox));
        }

        bbox[0] = 999999;
        bbox[1] = 999999;
        bbox[2] = 0;
        bbox[3] = 0;
        for (int k = 0; k < 5; k++)
        {
            minFloatX[k] = X(key_points, k);
            minFloatY[k] = Y(key_points, k);
        }

        (int minX, int maxX) = Extent(minFloatX, bbox, 0, 2);
        (int minY, int maxY) = Extent(minFloatY, bbox, 1, 3);
        int margin = (int)(Math.Abs(minX - maxX) * 1.5f);
        bbox[1] = minY - margin;
        bbox[3] = maxY + margin;
    }

    /// <summary>
    /// The palms-together posture on the 33 body landmarks. A comparison with a missing (NaN) coordinate passes
    /// for the ordering tests and fails for the closeness tests. A list of fewer than 33 landmarks is false.
    /// </summary>
    public bool RecognizeGestureGameOver(NormalizedLandmarkList landmarks)
    {
        ArgumentNullException.ThrowIfNull(landmarks);
        if (landmarks.Count < 33)
        {
            return false;
        }

        List<NormalizedLandmark> p = landmarks.Landmark;
        float x0 = p[0].X, y0 = p[0].Y;
        return NotGreater(p[22].X, p[21].X) && NotGreater(p[14].X, p[22].X) && NotGreater(p[21].X, p[13].X)
            && NotGreater(p[21].Y, p[13].Y) && NotGreater(y0, p[21].Y) && NotGreater(y0, p[22].Y) && NotGreater(p[22].Y, p[14].Y)
            && Math.Abs(p[21].X - x0) < 0.03f && Math.Abs(p[22].X - x0) < 0.03f
            && Math.Abs(Math.Abs(p[11].X - x0) - Math.Abs(p[27].X - x0)) <= 0.03f
            && NotGreater(p[28].X, p[27].X)
            && Math.Abs(Math.Abs(p[12].X - x0) - Math.Abs(p[28].X - x0)) <= 0.03f
            && NotGreater(p[12].Y, p[14].Y) && NotGreater(p[11].Y, p[13].Y)
            && NotGreater(p[12].Y, p[24].Y) && NotGreater(p[11].Y, p[23].Y)
            && NotGreater(p[24].Y, p[26].Y) && NotGreater(p[23].Y, p[25].Y)
            && NotGreater(p[26].Y, p[28].Y) && NotGreater(p[25].Y, p[27].Y)
            && NotGreater(p[14].X, p[28].X) && NotGreater(p[27].X, p[13].X);
    }

    // a ≤ b, passing when either is NaN (the ordering tests do not fail on a missing point).
    private static bool NotGreater(float a, float b) => !(a > b);

    private static (int Min, int Max) Extent(float[] values, int[] bbox, int minSlot, int maxSlot)
    {
        int min = 999999;
        int max = 0;
        foreach (float value in values)
        {
            if (value < min)
            {
                min = (int)value;
                bbox[minSlot] = min;
            }

            if (value > max)
            {
                max = (int)value;
                bbox[maxSlot] = max;
            }
        }

        return (min, max);
    }

    private static float X(float[] keyPoints, int k) => keyPoints[3 * k];

    private static float Y(float[] keyPoints, int k) => keyPoints[(3 * k) + 1];

    private static void CheckKeypoints(float[] keyPoints)
    {
        ArgumentNullException.ThrowIfNull(keyPoints);
        if (keyPoints.Length < KeypointValuesNeeded - 1)
        {
            throw new ArgumentException($"A keypoint array needs at least 11 keypoints ({KeypointValuesNeeded} values), not {keyPoints.Length} values", nameof(keyPoints));
        }
    }
}
