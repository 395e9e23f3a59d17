using System.Numerics;
using Meadow.Engine;

namespace ObjectScatter;

/// <summary>
/// Tests of 2D points against a path: inside its polygon, near one of its points, near one of its segments.
/// Path points are (local x, local z); world comparisons use the world x and z. Main thread (reads transforms).
/// </summary>
public static class ObjectScatterHelper
{
    /// <summary>Even-odd test against the closed polygon through <paramref name="points"/>; a lower edge counts as inside.</summary>
    public static bool ContainsPoint(IReadOnlyList<Vector2> points, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(points);
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[j];
            // The half-open y test skips horizontal edges, so the division never sees a zero height.
            if (((p.Y >= a.Y && p.Y < b.Y) || (p.Y < a.Y && p.Y >= b.Y))
                && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>True when some path point, placed by <paramref name="transform"/> at (x, 0, y), lies within <paramref name="width"/> of <paramref name="point"/> (world x, z).</summary>
    public static bool IsCloseToPoint(Transform transform, IReadOnlyList<Vector2> points, Vector2 point, float width)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        Matrix4x4 toWorld = transform.LocalToWorldMatrix;
        foreach (Vector2 p in points)
        {
            if (Vector2.Distance(WorldXZ(p, toWorld), point) <= width)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when a segment between consecutive world-placed path points passes closer than <paramref name="width"/>
    /// to <paramref name="point"/>; the closing segment counts only with <paramref name="loop"/> and distance mode 0.
    /// </summary>
    public static bool IsCloseToASegment(Transform transform, IReadOnlyList<Vector2> points, Vector2 point, float width, bool loop, int distMode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        Matrix4x4 toWorld = transform.LocalToWorldMatrix;
        for (int i = 1; i <= points.Count; i++)
        {
            Vector2 a = WorldXZ(points[i - 1], toWorld);
            Vector2 b;
            if (i < points.Count)
            {
                b = WorldXZ(points[i], toWorld);
            }
            else if (loop && distMode == 0)
            {
                b = WorldXZ(points[0], toWorld);
            }
            else
            {
                break;
            }

            if (FindDistanceSegment(point, a, b, out _) < width)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Distance from <paramref name="pt"/> to the segment <paramref name="p1"/>-<paramref name="p2"/>, and the segment's nearest point.</summary>
    public static double FindDistanceSegment(Vector2 pt, Vector2 p1, Vector2 p2, out Vector2 closest)
    {
        Vector2 d = p2 - p1;
        if (d == Vector2.Zero)
        {
            closest = p1;
            return Vector2.Distance(pt, p1);
        }

        float t = Vector2.Dot(pt - p1, d) / Vector2.Dot(d, d);
        closest = t < 0f ? p1 : t > 1f ? p2 : p1 + t * d;
        return Vector2.Distance(pt, closest);
    }

    private static Vector2 WorldXZ(Vector2 p, Matrix4x4 toWorld)
    {
        Vector3 w = Vector3.Transform(new Vector3(p.X, 0f, p.Y), toWorld);
        return new Vector2(w.X, w.Z);
    }
}
