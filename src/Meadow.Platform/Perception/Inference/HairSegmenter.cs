namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Hair, derived from a frame's person evidence: for each face, the top of the head is where the person mask
/// ends above it; a colour model is fit to the band between the head top and the face (the hair seen there) and
/// compared with the face's skin model; pixels of the person mask above and around the face (not its middle)
/// whose colour is closer to the hair model, and that connect to that band, are hair. A head whose band looks
/// like skin (no hair to see) gives no hair.
/// </summary>
public static class HairSegmenter
{
    /// <summary>A hair colour must lie this many spreads from the skin colour to be told apart.</summary>
    public const float MinSeparation = 0.7f;

    /// <summary>Pixels farther than this from the hair model (in spreads) are not hair.</summary>
    public const float MaxDistance = 2.5f;

    /// <summary>A float mask of the frame's size: 1 on hair, 0 elsewhere.</summary>
    public static ImageFrame Segment(PersonEvidence? evidence, int width, int height)
    {
        var hair = new ImageFrame(ImageFormat.Vec32F1, width, height);
        if (evidence is null)
        {
            return hair;
        }

        int w = evidence.Width, h = evidence.Height;
        var marks = new float[w * h];
        foreach (FaceBox face in evidence.Faces)
        {
            Mark(evidence, face, marks);
        }

        return w == width && h == height
            ? new ImageFrame(ImageFormat.Vec32F1, width, height, System.Runtime.InteropServices.MemoryMarshal.AsBytes(marks.AsSpan()).ToArray())
            : ImageTensor.ScaleMask(marks, w, h, width, height);
    }

    private static void Mark(PersonEvidence e, FaceBox face, float[] marks)
    {
        int w = e.Width, h = e.Height;
        int cx = (int)face.CentreX;
        int top = (int)face.Y;
        while (top > 0 && e.InPerson(cx, top - 1))
        {
            top--;
        }

        float span = face.Y + (0.15f * face.Height) - top;
        if (span < 0.1f * face.Height)
        {
            return;
        }

        int seedTop = (int)(top + (0.1f * span)), seedBottom = (int)(top + (0.45f * span));
        int seedLeft = (int)(face.CentreX - (0.25f * face.Width)), seedRight = (int)(face.CentreX + (0.25f * face.Width));
        ColourModel hairModel = ColourModel.Fit(e.Image, e.InPerson, seedLeft, seedTop, seedRight, seedBottom + 1);
        if (hairModel.IsEmpty || hairModel.Separation(e.Skin) < MinSeparation)
        {
            return;
        }

        // Above and beside the face down to about its middle: below that, hair-coloured clothing joins the head.
        int x0 = Math.Max(0, (int)(face.X - (0.4f * face.Width))), x1 = Math.Min(w, (int)(face.Right + (0.4f * face.Width)));
        int y0 = Math.Max(0, top - 1), y1 = Math.Min(h, (int)(face.Y + (0.6f * face.Height)));
        bool Candidate(int x, int y)
        {
            if (x < x0 || x >= x1 || y < y0 || y >= y1 || !e.InPerson(x, y) || face.InCore(x, y, 0.4f, 0.5f))
            {
                return false;
            }

            (byte r, byte g, byte b) = e.Image.Rgb(x, y);
            float dh = hairModel.Distance(r, g, b);
            return dh < MaxDistance && dh < e.Skin.Distance(r, g, b);
        }

        // Grow from the hair seen in the band; hair-coloured pixels that do not connect to it (a dark collar) stay out.
        var seen = new bool[(x1 - x0) * (y1 - y0)];
        var stack = new Stack<(int X, int Y)>();
        for (int y = Math.Max(y0, seedTop); y <= Math.Min(y1 - 1, seedBottom); y++)
        {
            for (int x = Math.Max(x0, seedLeft); x < Math.Min(x1, seedRight); x++)
            {
                Push(x, y);
            }
        }

        while (stack.Count > 0)
        {
            (int x, int y) = stack.Pop();
            marks[(y * w) + x] = 1f;
            Push(x - 1, y);
            Push(x + 1, y);
            Push(x, y - 1);
            Push(x, y + 1);
        }

        void Push(int x, int y)
        {
            if (x < x0 || x >= x1 || y < y0 || y >= y1)
            {
                return;
            }

            int i = ((y - y0) * (x1 - x0)) + (x - x0);
            if (!seen[i] && Candidate(x, y))
            {
                seen[i] = true;
                stack.Push((x, y));
            }
            else
            {
                seen[i] = true;
            }
        }
    }
}
