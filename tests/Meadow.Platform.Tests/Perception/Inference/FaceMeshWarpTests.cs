/*
 * Checks a warp that spreads 68 face points over a larger mesh. Shape builds the 68 points in one
 * of three ways, Warp fills a Vector3 array of MeshPointCount entries, and the tests read back X
 * and Y. TriangleOf and Triangles tell which three face points should enclose a mesh point; a
 * negative index marks a point without such a triangle, and these are checked by their position on
 * the forehead instead.
 */
using System.Numerics;
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Tests.Perception.Inference;

public class FaceMeshWarpTests
{
    public static TheoryData<string> Shapes => new() { "average", "turned and scaled", "distorted" };

    /// <summary>68 points in pixels: the average face, moved as a whole, or with every point pushed a little.</summary>
    private static Vector2[] Shape(string name)
    {
        // The fixed seed gives the same distortion on each run. It moves a point by at most half a
        // pixel along either axis, on a face drawn at 100 pixels a unit.
        var rng = new Random(7);
        var m = Matrix3x2.CreateScale(180, 160) * Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(300, 120);
        return [.. Enumerable.Range(0, FaceShape68.PointCount).Select(i => name switch
        {
            "average" => FaceShape68.Average(i) * 100,
            "turned and scaled" => Vector2.Transform(FaceShape68.Average(i), m),
            _ => (FaceShape68.Average(i) * 100) + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f),
        })];
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Mesh_points_keep_the_68_and_stay_in_their_triangles(string shape)
    {
        Vector2[] points = Shape(shape);
        var mesh = new Vector3[FaceMeshWarp.MeshPointCount];
        FaceMeshWarp.Warp(points, mesh);

        for (int i = 0; i < FaceShape68.PointCount; i++)
        {
            // No tolerance here: the first 68 mesh points must equal the input points exactly.
            Assert.Equal(points[i], new Vector2(mesh[i].X, mesh[i].Y));
        }

        int inTriangles = 0;
        for (int i = 0; i < mesh.Length; i++)
        {
            int t = FaceMeshWarp.TriangleOf(i);
            if (t < 0)
            {
                continue;
            }

            (int a, int b, int c) = FaceMeshWarp.Triangles[t];
            Assert.True(InTriangle(new Vector2(mesh[i].X, mesh[i].Y), points[a], points[b], points[c]), $"{shape}: mesh point {i} left triangle {t}");
            inTriangles++;
        }

        // Without this the test would also pass if no mesh point had a triangle.
        Assert.True(inTriangles > 0);
    }

    [Fact]
    public void Moving_the_face_moves_every_mesh_point_with_it()
    {
        Vector2[] points = Shape("distorted");
        var m = Matrix3x2.CreateRotation(-0.3f) * Matrix3x2.CreateScale(1.7f) * Matrix3x2.CreateTranslation(-40, 25);
        var mesh = new Vector3[FaceMeshWarp.MeshPointCount];
        var moved = new Vector3[FaceMeshWarp.MeshPointCount];
        FaceMeshWarp.Warp(points, mesh);
        FaceMeshWarp.Warp([.. points.Select(p => Vector2.Transform(p, m))], moved);

        for (int i = 0; i < mesh.Length; i++)
        {
            // Warping and then moving must match moving and then warping, within a hundredth of a
            // pixel.
            Vector2 expected = Vector2.Transform(new Vector2(mesh[i].X, mesh[i].Y), m);
            Assert.True(Vector2.Distance(expected, new Vector2(moved[i].X, moved[i].Y)) < 1e-2f, $"mesh point {i}");
        }
    }

    [Fact]
    public void The_forehead_lies_above_the_brows_and_within_the_temples()
    {
        Vector2[] points = Shape("average");
        var mesh = new Vector3[FaceMeshWarp.MeshPointCount];
        FaceMeshWarp.Warp(points, mesh);
        // Y grows downwards, so the smallest Y is the highest brow point.
        float browTop = points[17..27].Min(p => p.Y);
        int forehead = 0;
        for (int i = FaceShape68.PointCount; i < mesh.Length; i++)
        {
            if (FaceMeshWarp.TriangleOf(i) < 0)
            {
                forehead++;
                Assert.InRange(mesh[i].Y, browTop - 40, points[0].Y);
                Assert.InRange(mesh[i].X, points[0].X, points[16].X);
            }
        }

        Assert.True(forehead > 0);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        // Cross of the corners is twice the triangle's area, so the tolerance grows with the
        // triangle. Points on an edge pass, and so does either winding, because the signs need
        // only agree.
        float eps = 1e-4f * MathF.Abs(Cross(a, b, c));
        return (d1 >= -eps && d2 >= -eps && d3 >= -eps) || (d1 <= eps && d2 <= eps && d3 <= eps);
    }
}
