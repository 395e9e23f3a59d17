namespace Meadow.Platform.Perception.Inference;

/// <summary>A hand found in a frame, in pixels: its skin region's box, the wrist and the fingertips found on its outline.</summary>
public sealed record HandRegion(float X, float Y, float Width, float Height, float Score, (float X, float Y) Wrist, IReadOnlyList<(float X, float Y)> Tips, bool RightOfFace);

/// <summary>
/// Hands from a frame's person evidence: regions of skin (the colour of this frame's face) inside the person mask
/// and away from the faces and necks, of a hand's size next to the face. The wrist is the region's point nearest
/// the body's middle; fingertips are points of its outline that stand out farthest from the wrist (up to five).
/// </summary>
public static class HandFinder
{
    /// <summary>The coarse grid's longer side.</summary>
    public const int Grid = 160;

    public static List<HandRegion> Find(PersonEvidence? evidence, int maxHands)
    {
        var hands = new List<HandRegion>();
        if (evidence is null || maxHands <= 0)
        {
            return hands;
        }

        PersonEvidence e = evidence;
        int cell = Math.Max(1, (Math.Max(e.Width, e.Height) + Grid - 1) / Grid);
        int cols = (e.Width + cell - 1) / cell, rows = (e.Height + cell - 1) / cell;
        var on = new bool[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int x = Math.Min(e.Width - 1, (c * cell) + (cell / 2)), y = Math.Min(e.Height - 1, (r * cell) + (cell / 2));
                if (e.InPerson(x, y) && !NearFace(e, x, y))
                {
                    (byte pr, byte pg, byte pb) = e.Image.Rgb(x, y);
                    on[(r * cols) + c] = e.SkinShares.Matches(pr, pg, pb);
                }
            }
        }

        FaceBox face = e.Faces[0];
        float faceArea = face.Width * face.Height;
        (float bodyX, float bodyY) = BodyMiddle(e, face);
        var labels = new int[on.Length];
        int next = 0;
        var found = new List<(List<int> Cells, float Area)>();
        var stack = new Stack<int>();
        for (int start = 0; start < on.Length; start++)
        {
            if (!on[start] || labels[start] != 0)
            {
                continue;
            }

            var cells = new List<int>();
            labels[start] = ++next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                cells.Add(i);
                int r = i / cols, c = i % cols;
                foreach (int j in (ReadOnlySpan<int>)[r > 0 ? i - cols : -1, r < rows - 1 ? i + cols : -1, c > 0 ? i - 1 : -1, c < cols - 1 ? i + 1 : -1])
                {
                    if (j >= 0 && on[j] && labels[j] == 0)
                    {
                        labels[j] = next;
                        stack.Push(j);
                    }
                }
            }

            // A hand shows between a tenth of a face and two faces of skin.
            float area = cells.Count * (float)cell * cell;
            if (area >= 0.1f * faceArea && area <= 2f * faceArea)
            {
                found.Add((cells, area));
            }
        }

        foreach ((List<int> cells, float area) in found.OrderByDescending(f => f.Area).Take(maxHands))
        {
            hands.Add(Describe(cells, labels, cols, rows, cell, bodyX, bodyY, face, area / faceArea));
        }

        return hands;
    }

    // Faces and the skin below them (chin, neck) are not hands.
    private static bool NearFace(PersonEvidence e, int x, int y)
    {
        foreach (FaceBox f in e.Faces)
        {
            if (x >= f.X - (0.3f * f.Width) && x <= f.Right + (0.3f * f.Width) && y >= f.Y - (0.5f * f.Height) && y <= f.Bottom + (0.9f * f.Height))
            {
                return true;
            }
        }

        return false;
    }

    // The middle of the mask below the face: where arms start from.
    private static (float X, float Y) BodyMiddle(PersonEvidence e, FaceBox face)
    {
        double sx = 0, sy = 0;
        int n = 0;
        int step = Math.Max(1, Math.Max(e.Width, e.Height) / 128);
        for (int y = (int)face.Bottom; y < e.Height; y += step)
        {
            for (int x = 0; x < e.Width; x += step)
            {
                if (e.InPerson(x, y))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        return n == 0 ? (face.CentreX, face.Bottom + face.Height) : ((float)(sx / n), (float)(sy / n));
    }

    private static HandRegion Describe(List<int> cells, int[] labels, int cols, int rows, int cell, float bodyX, float bodyY, FaceBox face, float size)
    {
        int label = labels[cells[0]];
        int minC = cols, minR = rows, maxC = -1, maxR = -1;
        float wx = 0, wy = 0, best = float.MaxValue;
        foreach (int i in cells)
        {
            int r = i / cols, c = i % cols;
            (minC, maxC, minR, maxR) = (Math.Min(minC, c), Math.Max(maxC, c), Math.Min(minR, r), Math.Max(maxR, r));
            float x = (c + 0.5f) * cell, y = (r + 0.5f) * cell;
            float d = ((x - bodyX) * (x - bodyX)) + ((y - bodyY) * (y - bodyY));
            if (d < best)
            {
                (best, wx, wy) = (d, x, y);
            }
        }

        // Outline cells, by angle round the wrist, with their reach; tips are reach peaks well out from the wrist.
        var outline = new List<(float Angle, float Reach, float X, float Y)>();
        foreach (int i in cells)
        {
            int r = i / cols, c = i % cols;
            bool edge = r == 0 || c == 0 || r == rows - 1 || c == cols - 1
                || labels[i - cols] != label || labels[i + cols] != label || labels[i - 1] != label || labels[i + 1] != label;
            if (edge)
            {
                float x = (c + 0.5f) * cell, y = (r + 0.5f) * cell;
                outline.Add((MathF.Atan2(y - wy, x - wx), MathF.Sqrt(((x - wx) * (x - wx)) + ((y - wy) * (y - wy))), x, y));
            }
        }

        float reach = outline.Count == 0 ? 0 : outline.Max(o => o.Reach);
        var tips = new List<(float X, float Y, float Angle)>();
        foreach (var o in outline.Where(o => o.Reach >= 0.6f * reach && o.Reach >= 2f * cell).OrderByDescending(o => o.Reach))
        {
            if (tips.Count < 5 && tips.All(t => AngleBetween(t.Angle, o.Angle) > 0.3f))
            {
                tips.Add((o.X, o.Y, o.Angle));
            }
        }

        float bx = minC * cell, by = minR * cell;
        float score = Math.Clamp(0.5f + (0.5f * MathF.Min(1f, cells.Count / 40f)), 0f, 1f);
        return new HandRegion(bx, by, ((maxC + 1) * cell) - bx, ((maxR + 1) * cell) - by, score, (wx, wy), [.. tips.OrderBy(t => t.Angle).Select(t => (t.X, t.Y))], (bx + (((maxC + 1) * cell) - bx) / 2f) > face.CentreX);
    }

    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % (2f * MathF.PI);
        return d > MathF.PI ? (2f * MathF.PI) - d : d;
    }
}
