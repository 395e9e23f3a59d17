/*
 * Generates vertices and triangles for six simple shapes and can wrap one in a ready scene object.
 * Each shape method fills a fresh Builder, first with vertices, then with quads or triangles that
 * refer to them by index, and ends with Build, which copies the lists into a new Mesh. Shapes only
 * need to name a quad's corners in order round its edge, because Builder.Triangle reads the
 * positions already added and flips the winding where needed. Vertices are repeated where uv wraps
 * or normals break.
 */
using System.Numerics;
using Meadow.Engine.Physics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Built-in meshes with normals, tangents and uv, centred on the origin. Front faces wind clockwise seen from the
/// front, which makes <c>Cross(b - a, c - a)</c> the outward normal. Sizes: cube 1, sphere diameter 1, plane 10 x 10
/// in X-Z facing +Y, quad 1 x 1 in X-Y facing -Z (towards a default camera), cylinder diameter 1 and height 2
/// along Y, torus in X-Z. Every call makes a new mesh. Any thread.
/// </summary>
public static class PrimitiveMesh
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Torus => Torus(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    /// <summary>
    /// A scene object in the current player's active scene with a mesh filter, a mesh renderer with a default
    /// material and a fitting collider (a box for cubes, a sphere for spheres, a mesh collider otherwise).
    /// </summary>
    public static SceneObject CreateObject(PrimitiveType type, string? name = null)
    {
        var obj = new SceneObject(name ?? type.ToString());
        Mesh mesh = Create(type);
        // The filter and a mesh collider get the same instance. Reading MeshFilter.Mesh later
        // copies it for the filter alone, and the collider keeps this one.
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = "Default" };
        switch (type)
        {
            case PrimitiveType.Cube:
                obj.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                obj.AddComponent<SphereCollider>();
                break;
            default:
                obj.AddComponent<MeshCollider>().SharedMesh = mesh;
                break;
        }

        return obj;
    }

    public static Mesh Cube(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // u and v span the face. Cross(UnitY, n) would be zero for top and bottom, so those
            // take UnitX; n = +X gives u = -Z and v = +Y.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            Vector3 v = Vector3.Cross(n, u);
            // Each face has four vertices of its own, 24 in all, because a shared corner could
            // hold only one normal.
            int i0 = b.Vertex((n - u - v) * h, n, new Vector2(0f, 0f), u);
            int i1 = b.Vertex((n + u - v) * h, n, new Vector2(1f, 0f), u);
            int i2 = b.Vertex((n + u + v) * h, n, new Vector2(1f, 1f), u);
            int i3 = b.Vertex((n - u + v) * h, n, new Vector2(0f, 1f), u);
            b.Quad(i0, i1, i2, i3, n);
        }

        return b.Build("Cube");
    }

    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitude, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitude, 2);
        var b = new Builder();
        // Rows run from the top pole (theta 0, v 1) down. Both loops include their end, so the
        // seam column exists twice, with u 0 and u 1; the defaults give 25 * 17 = 425 vertices.
        for (int lat = 0; lat <= latitude; lat++)
        {
            float theta = MathF.PI * lat / latitude;
            for (int lon = 0; lon <= longitude; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                // Taken from phi alone, so it keeps unit length at the poles, where the horizontal
                // part of n vanishes.
                var tangent = new Vector3(-MathF.Sin(phi), 0f, MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2((float)lon / longitude, 1f - (float)lat / latitude), tangent);
            }
        }

        int row = longitude + 1;
        for (int lat = 0; lat < latitude; lat++)
        {
            for (int lon = 0; lon < longitude; lon++)
            {
                int a = lat * row + lon;
                int c = a + row;
                // Corners on a pole coincide, so Triangle drops one of the two triangles there:
                // the defaults give 768 - 48 = 720.
                b.Quad(a, a + 1, c + 1, c, null);
            }
        }

        return b.Build("Sphere");
    }

    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        // With 0, u and v would be 0 / 0, which is NaN.
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new Builder();
        for (int z = 0; z <= subdivisions; z++)
        {
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = (float)x / subdivisions;
                float v = (float)z / subdivisions;
                b.Vertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v), Vector3.UnitX);
            }
        }

        int row = subdivisions + 1;
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                int a = z * row + x;
                // This order winds towards -Y: by default the first triangle (0, 1, 12) has edges
                // (1, 0, 0) and (1, 0, 1), whose cross product is (0, -1, 0), so Triangle stores
                // (0, 12, 1).
                b.Quad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
            }
        }

        return b.Build("Plane");
    }

    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder();
        float h = size * 0.5f;
        Vector3 n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-h, -h, 0f), n, new Vector2(0f, 0f), Vector3.UnitX);
        int i1 = b.Vertex(new Vector3(h, -h, 0f), n, new Vector2(1f, 0f), Vector3.UnitX);
        int i2 = b.Vertex(new Vector3(h, h, 0f), n, new Vector2(1f, 1f), Vector3.UnitX);
        int i3 = b.Vertex(new Vector3(-h, h, 0f), n, new Vector2(0f, 1f), Vector3.UnitX);
        // The corner order has its cross product along +Z, so passing n = -Z makes Triangle
        // reverse both halves.
        b.Quad(i0, i1, i2, i3, n);
        return b.Build("Quad");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new Builder();
        float h = height * 0.5f;
        // Side vertices come in pairs, bottom at even and top at odd indices, which is why the
        // quad loop steps by 2. The last pair repeats the first position with u 1.
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var t = new Vector3(-MathF.Sin(phi), 0f, MathF.Cos(phi));
            float u = (float)i / segments;
            b.Vertex(n * radius + new Vector3(0f, -h, 0f), n, new Vector2(u, 0f), t);
            b.Vertex(n * radius + new Vector3(0f, h, 0f), n, new Vector2(u, 1f), t);
        }

        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.Quad(a, a + 2, a + 3, a + 1, null);
        }

        // Caps need their own rim vertices because their normals point along Y. Both use one
        // corner order, and n makes Triangle flip the top one.
        foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, sign, 0f);
            int center = b.Vertex(new Vector3(0f, sign * h, 0f), n, new Vector2(0.5f, 0.5f), Vector3.UnitX);
            int first = -1;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * i / segments;
                var p = new Vector3(MathF.Cos(phi) * radius, sign * h, MathF.Sin(phi) * radius);
                int index = b.Vertex(p, n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f), Vector3.UnitX);
                if (first >= 0)
                {
                    // first holds the preceding rim index, so the first pass only places a vertex.
                    // The repeated last rim vertex closes the fan.
                    b.Triangle(center, index - 1, index, n);
                }

                first = index;
            }
        }

        return b.Build("Cylinder");
    }

    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.2f, int segments = 32, int sides = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float phi = 2f * MathF.PI * i / segments;
            var ring = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var t = new Vector3(-MathF.Sin(phi), 0f, MathF.Cos(phi));
            for (int j = 0; j <= sides; j++)
            {
                float theta = 2f * MathF.PI * j / sides;
                // The normal turns in the plane of ring and Y: theta 0 points outward, a quarter
                // turn points up. majorRadius reaches the tube's middle, so the default outer
                // radius is 0.5 + 0.2 = 0.7.
                Vector3 n = ring * MathF.Cos(theta) + Vector3.UnitY * MathF.Sin(theta);
                b.Vertex(ring * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides), t);
            }
        }

        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                // Null lets the vertex normals pick the side, since no single direction fits a
                // tube.
                b.Quad(a, a + 1, a + row + 1, a + row, null);
            }
        }

        return b.Build("Torus");
    }

    /// <summary>Collects vertices and orients each triangle so its winding normal faces the intended side.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Entry i of the four vertex lists belongs to vertex i; this holds because only Vertex
        /// adds to them, one entry each.
        /// </summary>
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<Vector4> _tangents = [];
        private readonly List<int> _indices = [];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Vector3 tangent)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            _tangents.Add(new Vector4(tangent, 1f));
            return _positions.Count - 1;
        }

        /// <summary>Two triangles over a, b, c, d; facing <paramref name="outward"/> or, when null, the vertex normals.</summary>
        public void Quad(int a, int b, int c, int d, Vector3? outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public void Triangle(int a, int b, int c, Vector3? outward)
        {
            Vector3 pa = _positions[a];
            // Its length is twice the triangle's area. Coinciding corners give almost zero, too
            // little to tell a side, so such triangles add no indices.
            Vector3 face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            // The sum needs no normalising, as only the sign of the dot product counts. Swapping b
            // and c reverses the winding.
            Vector3 want = outward ?? (_normals[a] + _normals[b] + _normals[c]);
            if (Vector3.Dot(face, want) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            // 16-bit indices reach 65535, so 65536 vertices still fit; a 255 x 255 sphere has
            // exactly that many.
            if (_positions.Count > ushort.MaxValue + 1)
            {
                mesh.IndexFormat = IndexFormat.UInt32;
            }

            mesh.SetVertices(_positions.ToArray());
            mesh.Normals = [.. _normals];
            mesh.Uv = [.. _uv];
            mesh.Tangents = [.. _tangents];
            mesh.SetTriangles(_indices.ToArray(), 0);
            return mesh;
        }
    }
}
