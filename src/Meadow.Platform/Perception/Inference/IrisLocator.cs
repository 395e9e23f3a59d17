using System.Numerics;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Measures an iris in the picture: its centre is the point inside the eye's outline that the most image gradients
/// point away from (a dark disc on a lighter eye), weighted by how dark the point is; its radius is a fixed share
/// of the eye's corner-to-corner width.
/// </summary>
public static class IrisLocator
{
    /// <summary>Iris radius as a share of the distance between the eye corners.</summary>
    public const float RadiusPerEyeWidth = 0.2f;

    private const int PatchWidth = 48;
    private const int PatchHeight = 30;

    /// <summary>Half the patch's extent along the eye, and across it, in eye widths.</summary>
    private const float HalfAlong = 0.65f;
    private const float HalfAcross = HalfAlong * PatchHeight / PatchWidth;

    /// <summary>
    /// Writes the iris of the eye outlined by <paramref name="eye6"/> (the six points of one eye of the 68-point
    /// shape, corners first and fourth, in pixels) to <paramref name="iris5"/>: the centre, then the points on the
    /// circle towards the fourth eye point, above, towards the first point, and below.
    /// </summary>
    /// <exception cref="ArgumentException">Not six eye points, or room for fewer than five.</exception>
    public static void Locate(GrayImage image, ReadOnlySpan<Vector2> eye6, Span<Vector2> iris5)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (eye6.Length != 6 || iris5.Length < 5)
        {
            throw new ArgumentException($"An iris is found from 6 eye points into 5; given {eye6.Length} and room for {iris5.Length}");
        }

        Vector2 axis = eye6[3] - eye6[0];
        float width = axis.Length();
        Vector2 middle = Vector2.Zero;
        foreach (Vector2 p in eye6)
        {
            middle += p;
        }

        middle /= 6;
        if (!(width > 1e-3f) || !float.IsFinite(width))
        {
            Circle(middle, Vector2.UnitX, 0f, iris5);
            return;
        }

        Vector2 u = axis / width;
        Vector2 v = new(-u.Y, u.X);
        float step = 2 * HalfAlong * width / PatchWidth;
        Vector2 origin = middle - (HalfAlong * width * u) - (HalfAcross * width * v);

        // The eye region resampled into a patch along the eye's axis, then smoothed.
        Span<float> raw = stackalloc float[PatchWidth * PatchHeight];
        Span<float> patch = stackalloc float[PatchWidth * PatchHeight];
        for (int y = 0; y < PatchHeight; y++)
        {
            for (int x = 0; x < PatchWidth; x++)
            {
                raw[(y * PatchWidth) + x] = Sample(image, origin + (x * step * u) + (y * step * v));
            }
        }

        Smooth(raw, patch);

        Span<float> gx = stackalloc float[PatchWidth * PatchHeight];
        Span<float> gy = stackalloc float[PatchWidth * PatchHeight];
        double sum = 0, sumSq = 0;
        int count = 0;
        for (int y = 1; y < PatchHeight - 1; y++)
        {
            for (int x = 1; x < PatchWidth - 1; x++)
            {
                int i = (y * PatchWidth) + x;
                gx[i] = (patch[i + 1] - patch[i - 1]) / 2;
                gy[i] = (patch[i + PatchWidth] - patch[i - PatchWidth]) / 2;
                float m = MathF.Sqrt((gx[i] * gx[i]) + (gy[i] * gy[i]));
                sum += m;
                sumSq += m * m;
                count++;
            }
        }

        double mean = sum / count;
        float threshold = (float)(mean + (0.3 * Math.Sqrt(Math.Max(0, (sumSq / count) - (mean * mean)))));

        // Strong gradients as unit vectors; the rest drop out.
        Span<short> gradientAt = stackalloc short[PatchWidth * PatchHeight];
        int gradients = 0;
        for (int y = 1; y < PatchHeight - 1; y++)
        {
            for (int x = 1; x < PatchWidth - 1; x++)
            {
                int i = (y * PatchWidth) + x;
                float m = MathF.Sqrt((gx[i] * gx[i]) + (gy[i] * gy[i]));
                if (m > threshold && m > 1e-3f)
                {
                    gx[gradients] = gx[i] / m;
                    gy[gradients] = gy[i] / m;
                    gradientAt[gradients++] = (short)i;
                }
            }
        }

        Span<Vector2> outline = stackalloc Vector2[6];
        for (int k = 0; k < 6; k++)
        {
            Vector2 d = eye6[k] - origin;
            outline[k] = new Vector2(Vector2.Dot(d, u), Vector2.Dot(d, v)) / step;
        }

        float best = -1;
        Vector2 centre = middle;
        for (int cy = 1; cy < PatchHeight - 1; cy++)
        {
            for (int cx = 1; cx < PatchWidth - 1; cx++)
            {
                if (!Inside(outline, new Vector2(cx, cy)))
                {
                    continue;
                }

                float score = 0;
                for (int g = 0; g < gradients; g++)
                {
                    int i = gradientAt[g];
                    float dx = (i % PatchWidth) - cx, dy = (i / PatchWidth) - cy;
                    float dd = (dx * dx) + (dy * dy);
                    if (dd == 0)
                    {
                        continue;
                    }

                    float dot = ((dx * gx[g]) + (dy * gy[g])) / MathF.Sqrt(dd);
                    if (dot > 0)
                    {
                        score += dot * dot;
                    }
                }

                score *= 255f - patch[(cy * PatchWidth) + cx];
                if (score > best)
                {
                    best = score;
                    centre = origin + (cx * step * u) + (cy * step * v);
                }
            }
        }

        Circle(centre, u, RadiusPerEyeWidth * width, iris5);
    }

    private static void Circle(Vector2 centre, Vector2 u, float radius, Span<Vector2> iris5)
    {
        Vector2 v = new(-u.Y, u.X);
        iris5[0] = centre;
        iris5[1] = centre + (radius * u);
        iris5[2] = centre - (radius * v);
        iris5[3] = centre - (radius * u);
        iris5[4] = centre + (radius * v);
    }

    /// <summary>Bilinear grey value at a pixel position; outside the image the nearest edge pixel.</summary>
    private static float Sample(GrayImage image, Vector2 p)
    {
        float x = Math.Clamp(p.X, 0, image.Width - 1);
        float y = Math.Clamp(p.Y, 0, image.Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = x - x0, fy = y - y0;
        float top = image[x0, y0] + (fx * (image[x1, y0] - image[x0, y0]));
        float bottom = image[x0, y1] + (fx * (image[x1, y1] - image[x0, y1]));
        return top + (fy * (bottom - top));
    }

    /// <summary>A 3×3 box blur (edges copied).</summary>
    private static void Smooth(ReadOnlySpan<float> src, Span<float> dst)
    {
        src.CopyTo(dst);
        for (int y = 1; y < PatchHeight - 1; y++)
        {
            for (int x = 1; x < PatchWidth - 1; x++)
            {
                float s = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int row = (y + dy) * PatchWidth;
                    s += src[row + x - 1] + src[row + x] + src[row + x + 1];
                }

                dst[(y * PatchWidth) + x] = s / 9;
            }
        }
    }

    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
