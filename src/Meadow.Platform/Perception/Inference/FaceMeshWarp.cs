using System.Numerics;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Places the 468 face-mesh points on a measured 68-point shape by a piecewise-affine warp: every mesh point is a
/// fixed weighted sum of up to three of the 68 points (barycentric coordinates in a triangle of the average face's
/// triangulation, or an extrapolation above the brows for the forehead), so the mesh follows the measured eyes,
/// brows, nose, lips and jaw. Mesh points 0 to 67 are the 68 points themselves; then come the midpoints of the
/// triangulation's edges, the triangles' centres, and rows over the forehead.
/// </summary>
public static class FaceMeshWarp
{
    /// <summary>Mesh points without the iris.</summary>
    public const int MeshPointCount = 468;

    private static readonly (int A, int B, int C)[] s_triangles = Triangulate();

    /// <summary>The triangulation of the 68 points the warp is piecewise-affine over (indices into the 68).</summary>
    public static ReadOnlySpan<(int A, int B, int C)> Triangles => s_triangles;

    /// <summary>
    /// The mesh for <paramref name="points68"/>, in the same units; z is 0 (the 68 points carry no depth).
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than 68 points, or room for fewer than 468.</exception>
    public static void Warp(ReadOnlySpan<Vector2> points68, Span<Vector3> mesh468)
    {
        if (points68.Length < FaceShape68.PointCount || mesh468.Length < MeshPointCount)
        {
            throw new ArgumentException($"The warp reads 68 points and writes 468; given {points68.Length} and room for {mesh468.Length}");
        }

        Layout layout = s_layout;
        for (int i = 0; i < MeshPointCount; i++)
        {
            Vector2 p = Vector2.Zero;
            for (int k = layout.Start[i]; k < layout.Start[i + 1]; k++)
            {
                p += layout.Weight[k] * points68[layout.Index[k]];
            }

            mesh468[i] = new Vector3(p, 0f);
        }
    }

    /// <summary>
    /// The triangle (an index into <see cref="Triangles"/>) mesh point <paramref name="index"/> is an affine
    /// combination of, or -1 for the 68 points themselves and the forehead rows.
    /// </summary>
    public static int TriangleOf(int index) => s_layout.Triangle[index];

    private static readonly Layout s_layout = BuildLayout();

    /// <summary>Mesh point i is the sum over k in Start[i]..Start[i+1] of Weight[k] times point Index[k] of the 68.</summary>
    private sealed record Layout(int[] Start, int[] Index, float[] Weight, int[] Triangle);

    private static Layout BuildLayout()
    {
        var start = new List<int> { 0 };
        var index = new List<int>();
        var weight = new List<float>();
        var triangle = new List<int>();
        void Add(int tri, params (int I, float W)[] terms)
        {
            foreach ((int i, float w) in terms)
            {
                index.Add(i);
                weight.Add(w);
            }

            start.Add(index.Count);
            triangle.Add(tri);
        }

        for (int i = 0; i < FaceShape68.PointCount; i++)
        {
            Add(-1, (i, 1f));
        }

        var edges = new SortedDictionary<(int, int), int>();
        for (int t = 0; t < s_triangles.Length; t++)
        {
            (int a, int b, int c) = s_triangles[t];
            foreach ((int u, int v) in new[] { (a, b), (b, c), (c, a) })
            {
                edges.TryAdd((Math.Min(u, v), Math.Max(u, v)), t);
            }
        }

        foreach (((int u, int v), int t) in edges)
        {
            Add(t, (u, 0.5f), (v, 0.5f));
        }

        for (int t = 0; t < s_triangles.Length; t++)
        {
            (int a, int b, int c) = s_triangles[t];
            Add(t, (a, 1f / 3), (b, 1f / 3), (c, 1f / 3));
        }

        int forehead = MeshPointCount - triangle.Count;
        if (forehead < 0)
        {
            throw new InvalidOperationException($"The triangulation gives {triangle.Count} mesh points, more than {MeshPointCount}");
        }

        // Rows over the forehead: points of the line from the right temple over both brows to the left temple,
        // raised by fractions of the chin-to-brows vector and drawn in towards the brows' middle as they rise.
        int[] top = [0, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 16];
        const int rows = 4;
        const int chin = 8, bridge = 27, innerRightBrow = 21, innerLeftBrow = 22;
        float[] along = new float[top.Length];
        for (int i = 1; i < top.Length; i++)
        {
            along[i] = along[i - 1] + Vector2.Distance(FaceShape68.Average(top[i - 1]), FaceShape68.Average(top[i]));
        }

        for (int r = 0; r < rows; r++)
        {
            int count = (forehead / rows) + (r < forehead % rows ? 1 : 0);
            float lift = 0.09f * (r + 1);
            float inward = 0.5f * lift;
            for (int k = 0; k < count; k++)
            {
                // Alternate rows are staggered by a quarter step.
                float s = (k + (r % 2 == 0 ? 0.5f : 0.25f)) / count * along[^1];
                int seg = 1;
                while (seg < top.Length - 1 && along[seg] < s)
                {
                    seg++;
                }

                float f = Math.Clamp((s - along[seg - 1]) / (along[seg] - along[seg - 1]), 0f, 1f);
                Add(-1, (top[seg - 1], (1 - inward) * (1 - f)), (top[seg], (1 - inward) * f),
                    (innerRightBrow, inward / 2), (innerLeftBrow, inward / 2), (bridge, lift), (chin, -lift));
            }
        }

        return new Layout([.. start], [.. index], [.. weight], [.. triangle]);
    }

    /// <summary>A Delaunay triangulation of the average face (incremental, with a surrounding super-triangle).</summary>
    private static (int A, int B, int C)[] Triangulate()
    {
        int n = FaceShape68.PointCount;
        var p = new Vector2[n + 3];
        for (int i = 0; i < n; i++)
        {
            p[i] = FaceShape68.Average(i);
        }

        p[n] = new Vector2(-10, -10);
        p[n + 1] = new Vector2(20, -10);
        p[n + 2] = new Vector2(0.5f, 20);
        var tris = new List<(int A, int B, int C)> { (n, n + 1, n + 2) };
        for (int i = 0; i < n; i++)
        {
            var bad = tris.Where(t => InCircumcircle(p[t.A], p[t.B], p[t.C], p[i])).ToList();
            var boundary = new List<(int, int)>();
            foreach ((int a, int b, int c) in bad)
            {
                foreach ((int u, int v) in new[] { (a, b), (b, c), (c, a) })
                {
                    bool shared = bad.Any(o => o != (a, b, c) && HasEdge(o, u, v));
                    if (!shared)
                    {
                        boundary.Add((u, v));
                    }
                }
            }

            tris.RemoveAll(bad.Contains);
            foreach ((int u, int v) in boundary)
            {
                tris.Add(Ccw(p, u, v, i));
            }
        }

        return [.. tris.Where(t => t.A < n && t.B < n && t.C < n)];
    }

    private static bool HasEdge((int A, int B, int C) t, int u, int v)
    {
        bool hu = t.A == u || t.B == u || t.C == u;
        bool hv = t.A == v || t.B == v || t.C == v;
        return hu && hv;
    }

    private static (int, int, int) Ccw(Vector2[] p, int a, int b, int c)
    {
        float cross = ((p[b].X - p[a].X) * (p[c].Y - p[a].Y)) - ((p[b].Y - p[a].Y) * (p[c].X - p[a].X));
        return cross >= 0 ? (a, b, c) : (a, c, b);
    }

    private static bool InCircumcircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Orientation-independent: the determinant's sign is flipped for clockwise triangles.
        double ax = a.X - d.X, ay = a.Y - d.Y, bx = b.X - d.X, by = b.Y - d.Y, cx = c.X - d.X, cy = c.Y - d.Y;
        double det = (((ax * ax) + (ay * ay)) * ((bx * cy) - (cx * by)))
            - (((bx * bx) + (by * by)) * ((ax * cy) - (cx * ay)))
            + (((cx * cx) + (cy * cy)) * ((ax * by) - (bx * ay)));
        double orient = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        return orient > 0 ? det > 1e-12 : det < -1e-12;
    }
}
