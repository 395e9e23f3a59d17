namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// The 33 body points of one person from a frame's evidence, in pixels with a presence each. Head points
/// (0 to 10) are the measured face points handed in (without them the nose is put a tenth of a face below the
/// face box's middle, at shape presence); shoulders, hips, knees and ankles come from the person
/// mask's outline below the face (its width at shoulder and hip height, the two legs where the mask splits);
/// elbows are the mask's farthest reach to each side between shoulders and hips; wrists and hand points come from
/// the hands found. A point that none of this shows has presence 0. The subject faces the camera: the subject's
/// left is the picture's right.
/// </summary>
public static class PoseEstimator
{
    /// <summary>Presence of points the mask's shape gives.</summary>
    public const float ShapePresence = 0.7f;

    /// <summary>Presence of points measured on the face or the hands.</summary>
    public const float MeasuredPresence = 0.9f;

    /// <summary>The points (pixels, presence); <paramref name="head"/> maps head point indices 0..10 to measured positions.</summary>
    public static (float X, float Y, float Presence)[] Estimate(PersonEvidence e, IReadOnlyDictionary<int, (float X, float Y)> head, IReadOnlyList<HandRegion> hands)
    {
        var points = new (float X, float Y, float Presence)[33];
        FaceBox face = e.Faces[0];
        foreach ((int index, (float x, float y)) in head)
        {
            if (index is >= 0 and <= 10)
            {
                points[index] = (x, y, MeasuredPresence);
            }
        }

        if (points[0].Presence == 0)
        {
            points[0] = (face.CentreX, face.CentreY + (0.1f * face.Height), ShapePresence);
        }

        // Shoulders: the mask's run through the body's middle a third of a face below the chin.
        float shoulderY = face.Bottom + (0.35f * face.Height);
        if (Run(e, shoulderY, face.CentreX) is { } shoulders && shoulders.Right - shoulders.Left > face.Width)
        {
            float inset = 0.12f * (shoulders.Right - shoulders.Left);
            points[12] = (shoulders.Left + inset, shoulderY, ShapePresence);
            points[11] = (shoulders.Right - inset, shoulderY, ShapePresence);
        }

        // Hips: about three faces below the chin, inside the frame only.
        float hipY = face.Bottom + (2.8f * face.Height);
        if (points[11].Presence > 0 && hipY < e.Height - 1 && Run(e, hipY, face.CentreX) is { } hips)
        {
            float inset = 0.25f * (hips.Right - hips.Left);
            points[24] = (hips.Left + inset, hipY, ShapePresence);
            points[23] = (hips.Right - inset, hipY, ShapePresence);
            Legs(e, face, points, hipY);
        }

        if (points[11].Presence > 0)
        {
            Elbow(e, points, 12, -1, shoulderY, points[24].Presence > 0 ? hipY : e.Height - 1);
            Elbow(e, points, 11, 1, shoulderY, points[23].Presence > 0 ? hipY : e.Height - 1);
        }

        foreach (HandRegion hand in hands)
        {
            // The subject's left hand is on the picture's right of the face.
            int wrist = hand.RightOfFace ? 15 : 16;
            points[wrist] = (hand.Wrist.X, hand.Wrist.Y, MeasuredPresence);
            if (hand.Tips.Count > 0)
            {
                (float X, float Y) far = hand.Tips.MaxBy(t => Dist(t, hand.Wrist));
                points[wrist + 4] = (far.X, far.Y, MeasuredPresence);
            }
        }

        return points;
    }

    // The run of mask pixels on row y that holds x (or the nearest run on that row); null when the row is empty.
    private static (float Left, float Right)? Run(PersonEvidence e, float y, float x)
    {
        int row = (int)y;
        if (row < 0 || row >= e.Height)
        {
            return null;
        }

        (int Left, int Right)? best = null;
        float bestDistance = float.MaxValue;
        int start = -1;
        for (int i = 0; i <= e.Width; i++)
        {
            bool on = i < e.Width && e.InPerson(i, row);
            if (on && start < 0)
            {
                start = i;
            }
            else if (!on && start >= 0)
            {
                float d = x < start ? start - x : x > i - 1 ? x - (i - 1) : 0;
                if (d < bestDistance)
                {
                    (best, bestDistance) = ((start, i - 1), d);
                }

                start = -1;
            }
        }

        return best is { } b ? (b.Left, b.Right) : null;
    }

    // Knees and ankles where the mask below the hips splits into two runs.
    private static void Legs(PersonEvidence e, FaceBox face, (float X, float Y, float Presence)[] points, float hipY)
    {
        float midX = (points[23].X + points[24].X) / 2f;
        float lastY = -1;
        (float L, float R) left = default, right = default;
        for (int y = (int)hipY; y < e.Height; y += Math.Max(1, e.Height / 200))
        {
            var runs = new List<(int L, int R)>();
            int start = -1;
            for (int x = 0; x <= e.Width; x++)
            {
                bool on = x < e.Width && e.InPerson(x, y);
                if (on && start < 0)
                {
                    start = x;
                }
                else if (!on && start >= 0)
                {
                    if (x - start > face.Width * 0.2f)
                    {
                        runs.Add((start, x - 1));
                    }

                    start = -1;
                }
            }

            var l = runs.Where(r => (r.L + r.R) / 2f < midX).OrderBy(r => midX - r.R).FirstOrDefault();
            var rr = runs.Where(r => (r.L + r.R) / 2f >= midX).OrderBy(r => r.L - midX).FirstOrDefault();
            if (l == default || rr == default)
            {
                if (lastY > 0)
                {
                    break;
                }

                continue;
            }

            (lastY, left, right) = (y, (l.L, l.R), (rr.L, rr.R));
        }

        // Legs a face and a half long or more show both knee and ankle; the ankle is only claimed above the frame's edge.
        if (lastY > 0 && lastY - hipY > 1.5f * face.Height)
        {
            bool cut = lastY >= e.Height - 2;
            float kneeY = hipY + ((lastY - hipY) / 2f);
            points[26] = ((left.L + left.R) / 2f, kneeY, ShapePresence);
            points[25] = ((right.L + right.R) / 2f, kneeY, ShapePresence);
            if (!cut)
            {
                points[28] = ((left.L + left.R) / 2f, lastY, ShapePresence);
                points[27] = ((right.L + right.R) / 2f, lastY, ShapePresence);
            }
        }
    }

    // The mask's farthest point to one side between shoulder and hip height, if it reaches past the shoulder.
    private static void Elbow(PersonEvidence e, (float X, float Y, float Presence)[] points, int shoulder, int side, float fromY, float toY)
    {
        (float sx, float sy, _) = points[shoulder];
        float bestX = sx, bestY = sy;
        for (int y = (int)fromY; y < Math.Min(e.Height, (int)toY); y += Math.Max(1, e.Height / 200))
        {
            if (Run(e, y, sx) is { } run)
            {
                float x = side < 0 ? run.Left : run.Right;
                if (side * (x - bestX) > 0)
                {
                    (bestX, bestY) = (x, y);
                }
            }
        }

        if (side * (bestX - sx) > 0.25f * e.Faces[0].Width)
        {
            points[shoulder + 2] = (bestX - (side * 0.05f * e.Faces[0].Width), bestY, ShapePresence);
        }
    }

    private static float Dist((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));
}
