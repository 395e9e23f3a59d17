/*
 * Checks mesh combining, index width, input validation and the facing of the built-in primitives.
 * Most tests build on one small triangle, whose positions are simple enough to follow through a
 * transform by hand. Facing is tested by comparing the cross product of two triangle edges with
 * the stored vertex normals, so winding and normals must agree.
 */
using System.Numerics;
using Meadow.Engine.Graphics;

namespace Meadow.Engine.Tests.Graphics;

public sealed class MeshTest
{
    /// <summary>
    /// Winding 0, 1, 2 gives the edge product (0,1,0) x (1,0,0) = (0,0,-1), so the triangle faces
    /// -Z. Normals are computed last because they need both positions and indices.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh("tri");
        mesh.SetVertices([new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)]);
        mesh.Uv = [new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0)];
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Combine_moves_vertices_offsets_indices_and_keeps_mirrored_faces_outward(bool merge)
    {
        Mesh a = Triangle();
        Mesh b = Triangle();
        Matrix4x4 move = Matrix4x4.CreateTranslation(10, 0, 0);
        // Row-vector order applies the left matrix first: (1,0,0) becomes (-1,0,0), then (-1,5,0).
        // The negative scale reverses the winding, so combining has to swap two indices of the
        // triangle to keep it facing its normal.
        Matrix4x4 mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 5, 0);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineInstance(a, move), new CombineInstance(b, mirror)], merge);

        Assert.Equal(6, combined.VertexCount);
        Assert.Equal(new Vector3(10, 1, 0), combined.VertexSpan[1]);
        Assert.Equal(new Vector3(-1, 5, 0), combined.VertexSpan[5]);
        Assert.Equal(merge ? 1 : 2, combined.SubMeshCount);
        int[] all = combined.Triangles;
        Assert.Equal(6, all.Length);
        // The second mesh's indices are shifted by the first mesh's three vertices, and Triangles
        // returns them shifted even when the submeshes stay separate.
        Assert.All(all[3..], i => Assert.InRange(i, 3, 5));
        Assert.Equal(6, combined.Uv.Length);

        // The winding normal of every triangle agrees with its carried vertex normal, mirror included.
        Vector3[] normals = combined.Normals;
        ReadOnlySpan<Vector3> v = combined.VertexSpan;
        for (int t = 0; t < all.Length; t += 3)
        {
            Vector3 face = Vector3.Cross(v[all[t + 1]] - v[all[t]], v[all[t + 2]] - v[all[t]]);
            Assert.True(Vector3.Dot(face, normals[all[t]]) > 0f, $"triangle {t / 3} faces inward");
        }

        // The moved triangle covers x 10 to 11 and y 0 to 1, the mirrored one x -1 to 0 and y 5 to
        // 6; the bounds are their union.
        Assert.Equal(new Vector3(-1, 0, 0), combined.Bounds.Min);
        Assert.Equal(new Vector3(11, 6, 0), combined.Bounds.Max);
    }

    [Fact]
    public void Indices_past_65535_need_32_bits_and_combine_switches_to_them()
    {
        var big = new Mesh("big");
        var vertices = new Vector3[70_000];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3(i, i % 7, 0);
        }

        big.SetVertices(vertices);
        int[] far = [69_997, 69_998, 69_999];
        // A new mesh starts with 16-bit indices, so the wider format has to be chosen before these
        // triangles are set. Going back is refused while they are stored.
        Assert.Throws<ArgumentException>(() => big.SetTriangles(far, 0));
        big.IndexFormat = IndexFormat.UInt32;
        big.SetTriangles(far, 0);
        Assert.Equal(far, big.GetTriangles(0));
        Assert.Throws<InvalidOperationException>(() => big.IndexFormat = IndexFormat.UInt16);

        var half = new Mesh();
        half.SetVertices(vertices.AsSpan(0, 40_000));
        half.SetTriangles([39_997, 39_998, 39_999], 0);
        var combined = new Mesh();
        // Each half fits 16 bits on its own, but the second copy is offset by 40,000, so 39,997
        // becomes 79,997 and the result must widen itself.
        combined.CombineMeshes([new CombineInstance(half, Matrix4x4.Identity), new CombineInstance(half, Matrix4x4.Identity)]);
        Assert.Equal(IndexFormat.UInt32, combined.IndexFormat);
        Assert.Equal([39_997, 39_998, 39_999, 79_997, 79_998, 79_999], combined.Triangles);
    }

    [Fact]
    public void Bad_geometry_is_refused()
    {
        Mesh mesh = Triangle();
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 3], 0));
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[2]);
        // One vertex would leave the stored indices 1 and 2 pointing past the end, so the vertex
        // count cannot shrink under existing triangles.
        Assert.Throws<InvalidOperationException>(() => mesh.SetVertices([Vector3.Zero]));
        Assert.Throws<ArgumentException>(() => new Mesh().CombineMeshes([new CombineInstance(mesh, Matrix4x4.Identity, 1)]));

        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        mesh.Dispose();
        Assert.False(mesh.IsAlive);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Torus)]
    public void Primitive_triangles_face_along_their_vertex_normals(PrimitiveType type)
    {
        Mesh mesh = PrimitiveMesh.Create(type);
        int[] tris = mesh.Triangles;
        Vector3[] n = mesh.Normals;
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        Assert.NotEmpty(tris);
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            // Adding the three corner normals gives a facing direction for curved shapes too. The
            // strict comparison also rejects a triangle of zero area.
            Assert.True(Vector3.Dot(face, n[tris[t]] + n[tris[t + 1]] + n[tris[t + 2]]) > 0f, $"{type} triangle {t / 3} faces inward");
        }
    }
}
