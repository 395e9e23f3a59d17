namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// Fixed landmark sets laid out inside a region, in region-relative coordinates (0..1, y downward). These are
/// the shapes a landmark model would fit to the region; without a model they are placed, not measured.
/// </summary>
internal static class LandmarkLayouts
{
    // A standing figure facing the camera: the subject's left side is on the image's right.
    private static readonly (float U, float V)[] s_pose =
    [
        (0.50f, 0.08f), (0.52f, 0.06f), (0.53f, 0.06f), (0.54f, 0.06f), (0.48f, 0.06f), (0.47f, 0.06f), (0.46f, 0.06f),
        (0.56f, 0.07f), (0.44f, 0.07f), (0.52f, 0.11f), (0.48f, 0.11f), (0.65f, 0.20f), (0.35f, 0.20f), (0.72f, 0.35f),
        (0.28f, 0.35f), (0.75f, 0.50f), (0.25f, 0.50f), (0.76f, 0.53f), (0.24f, 0.53f), (0.75f, 0.54f), (0.25f, 0.54f),
        (0.74f, 0.52f), (0.26f, 0.52f), (0.60f, 0.55f), (0.40f, 0.55f), (0.60f, 0.75f), (0.40f, 0.75f), (0.60f, 0.95f),
        (0.40f, 0.95f), (0.61f, 0.97f), (0.39f, 0.97f), (0.63f, 0.99f), (0.37f, 0.99f),
    ];

    public static List<(float U, float V)> For(LandmarkLayout layout, bool refine) => layout switch
    {
        LandmarkLayout.POSE => [.. s_pose],
        LandmarkLayout.HAND => Hand(),
        LandmarkLayout.FACE => Face(refine),
        LandmarkLayout.FACE_WITH_IRIS => Face(true),
        _ => throw new ArgumentOutOfRangeException(nameof(layout), layout, "Unknown landmark layout"),
    };

    private static List<(float U, float V)> Hand()
    {
        // Wrist, then four joints for each of thumb, index, middle, ring and pinky, fanned upward.
        var points = new List<(float U, float V)> { (0.5f, 0.95f) };
        for (int finger = 0; finger < 5; finger++)
        {
            double angle = Math.PI * (0.95 - (finger * 0.15));
            for (int joint = 1; joint <= 4; joint++)
            {
                double reach = finger == 0 ? 0.12 * joint : 0.2 + (0.17 * joint);
                points.Add(((float)(0.5 + (Math.Cos(angle) * reach * 0.6)), (float)(0.95 - (Math.Sin(angle) * reach))));
            }
        }

        return points;
    }

    private static List<(float U, float V)> Face(bool withIris)
    {
        // 468 mesh points on 12 concentric ellipses of 39 points; 10 iris points (centre and four around, per eye).
        var points = new List<(float U, float V)>(478);
        for (int ring = 0; ring < 12; ring++)
        {
            double radius = (ring + 1) / 12.0 * 0.5;
            for (int k = 0; k < 39; k++)
            {
                double a = 2 * Math.PI * k / 39;
                points.Add(((float)(0.5 + (radius * 0.85 * Math.Cos(a))), (float)(0.5 + (radius * Math.Sin(a)))));
            }
        }

        if (withIris)
        {
            foreach (float cx in new[] { 0.35f, 0.65f })
            {
                points.Add((cx, 0.4f));
                points.Add((cx + 0.03f, 0.4f));
                points.Add((cx, 0.37f));
                points.Add((cx - 0.03f, 0.4f));
                points.Add((cx, 0.43f));
            }
        }

        return points;
    }
}
