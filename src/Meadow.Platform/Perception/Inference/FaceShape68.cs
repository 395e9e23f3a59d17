using System.Numerics;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// The 68-point face shape the landmark predictor measures: index ranges of its parts ("right" is the subject's right,
/// on the left of an unmirrored picture) and an average frontal face in face-box units (0..1, y downward).
/// </summary>
public static class FaceShape68
{
    public const int PointCount = 68;

    /// <summary>Jaw line from the right ear to the left, 17 points.</summary>
    public static readonly Range Jaw = 0..17;

    public static readonly Range RightBrow = 17..22;

    public static readonly Range LeftBrow = 22..27;

    /// <summary>Nose bridge, top to tip, 4 points.</summary>
    public static readonly Range NoseBridge = 27..31;

    /// <summary>Lower nose, right wing to left, 5 points; 33 is under the tip.</summary>
    public static readonly Range NoseBase = 31..36;

    /// <summary>Right eye: outer corner, two upper lid points, inner corner, two lower lid points.</summary>
    public static readonly Range RightEye = 36..42;

    /// <summary>Left eye: inner corner, two upper lid points, outer corner, two lower lid points.</summary>
    public static readonly Range LeftEye = 42..48;

    /// <summary>Outer lip line, 12 points from the right corner over the upper lip.</summary>
    public static readonly Range OuterLips = 48..60;

    /// <summary>Inner lip line, 8 points.</summary>
    public static readonly Range InnerLips = 60..68;

    private static readonly float[] s_average =
    [
        0.03f, 0.32f, 0.03f, 0.45f, 0.05f, 0.57f, 0.07f, 0.69f, 0.12f, 0.80f, 0.19f, 0.90f, 0.29f, 0.98f, 0.39f, 1.05f,
        0.50f, 1.07f, 0.61f, 1.05f, 0.71f, 0.98f, 0.81f, 0.90f, 0.88f, 0.80f, 0.93f, 0.69f, 0.95f, 0.57f, 0.97f, 0.45f,
        0.97f, 0.32f, 0.12f, 0.23f, 0.18f, 0.18f, 0.26f, 0.16f, 0.35f, 0.17f, 0.42f, 0.21f, 0.58f, 0.21f, 0.65f, 0.17f,
        0.74f, 0.16f, 0.82f, 0.18f, 0.88f, 0.23f, 0.50f, 0.31f, 0.50f, 0.39f, 0.50f, 0.47f, 0.50f, 0.55f, 0.40f, 0.60f,
        0.45f, 0.62f, 0.50f, 0.63f, 0.55f, 0.62f, 0.60f, 0.60f, 0.21f, 0.32f, 0.26f, 0.29f, 0.33f, 0.29f, 0.38f, 0.33f,
        0.32f, 0.34f, 0.26f, 0.34f, 0.62f, 0.33f, 0.67f, 0.29f, 0.74f, 0.29f, 0.79f, 0.32f, 0.74f, 0.34f, 0.68f, 0.34f,
        0.32f, 0.75f, 0.38f, 0.72f, 0.45f, 0.71f, 0.50f, 0.72f, 0.55f, 0.71f, 0.62f, 0.72f, 0.68f, 0.75f, 0.62f, 0.82f,
        0.55f, 0.85f, 0.50f, 0.85f, 0.45f, 0.85f, 0.38f, 0.82f, 0.35f, 0.75f, 0.45f, 0.75f, 0.50f, 0.76f, 0.55f, 0.75f,
        0.65f, 0.75f, 0.55f, 0.79f, 0.50f, 0.79f, 0.45f, 0.79f,
    ];

    /// <summary>Point <paramref name="index"/> of the average frontal face, in face-box units.</summary>
    public static Vector2 Average(int index) => new(s_average[2 * index], s_average[(2 * index) + 1]);

    /// <summary>The mean of the points in <paramref name="part"/>.</summary>
    public static Vector2 Centre(ReadOnlySpan<Vector2> points68, Range part)
    {
        ReadOnlySpan<Vector2> p = points68[part];
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 v in p)
        {
            sum += v;
        }

        return sum / p.Length;
    }
}
