/*
 * Casts rays against a mesh's triangles in local space. TestRay converts the ray, counts the
 * indices of the sub-meshes and picks either BruteForce or the TriangleTree; both report the
 * nearest distance, triangle and local normal, which TestRay turns into a world-space hit.
 * Intersect is the single-triangle test that BruteForce runs on each triangle.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Physics;

/// <summary>
/// The triangles of <see cref="SharedMesh"/> (all sub-meshes) in the object's local space. Only front faces are
/// hit (winding normal <c>Cross(b - a, c - a)</c> facing the ray); the normal returned is the face normal.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Meshes with more triangles than this are cast through a cached triangle tree.</summary>
    private const int BruteForceLimit = 64;

    public Mesh? SharedMesh { get; set; }

    public override Bounds Bounds
    {
        get
        {
            // Without a live mesh the bounds shrink to a zero-size box at the object's position.
            Mesh? mesh = LiveMesh;
            return mesh is null
                ? new Bounds(Transform.Position, default)
                : BoxCollider.WorldBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// A mesh that is no longer alive counts as no mesh, so a stale reference yields no hit.
    /// </summary>
    private Mesh? LiveMesh => SharedMesh is { IsAlive: true } mesh ? mesh : null;

    internal override bool TestRay(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Mesh? mesh = LiveMesh;
        if (mesh is null || mesh.VertexCount == 0
            || !ToLocal(ray, out Vector3 origin, out Vector3 direction, out Matrix4x4 worldToLocal))
        {
            return false;
        }

        float best;
        int bestTriangle;
        Vector3 bestNormal;
        int indexCount = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            indexCount += mesh.GetIndexCount(s);
        }

        // The limit is in triangles, so it is compared as 64 * 3 = 192 indices; a mesh of exactly
        // 64 triangles is still tested one by one.
        if (indexCount > BruteForceLimit * 3)
        {
            TriangleTree.For(mesh).Raycast(origin, direction, maxDistance, out best, out bestTriangle, out bestNormal);
        }
        else
        {
            BruteForce(mesh, origin, direction, maxDistance, out best, out bestTriangle, out bestNormal);
        }

        if (bestTriangle < 0)
        {
            return false;
        }

        // The local direction was not renormalized, so the distance found in local space applies
        // unchanged to the world ray.
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        hit.Normal = NormalToWorld(bestNormal, worldToLocal);
        hit.TriangleIndex = bestTriangle;
        return true;
    }

    /// <summary>Every triangle in turn: cheaper than a tree for small meshes.</summary>
    internal static bool BruteForce(Mesh mesh, Vector3 origin, Vector3 direction, float maxDistance, out float best, out int bestTriangle, out Vector3 bestNormal)
    {
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        best = float.PositiveInfinity;
        bestTriangle = -1;
        bestNormal = default;
        int triangleBase = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> indices = mesh.GetIndexSpan(s);
            // An incomplete triple at the end of a sub-mesh is ignored.
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                Vector3 a = vertices[indices[i]];
                Vector3 b = vertices[indices[i + 1]];
                Vector3 c = vertices[indices[i + 2]];
                // The strict comparison keeps the earlier triangle when two are equally near.
                if (Intersect(origin, direction, a, b, c, out float t, out Vector3 faceNormal) && t <= maxDistance && t < best)
                {
                    best = t;
                    // Triangle numbers run on across sub-meshes: if the first has 12 triangles,
                    // index position 3 in the second is triangle 12 + 1 = 13.
                    bestTriangle = triangleBase + i / 3;
                    bestNormal = faceNormal;
                }
            }

            triangleBase += indices.Length / 3;
        }

        return bestTriangle >= 0;
    }

    /// <summary>Ray against one front-facing triangle (Möller–Trumbore); t is in units of <paramref name="direction"/>.</summary>
    internal static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        Vector3 e1 = b - a;
        Vector3 e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        // Rejects back faces and rays parallel to the plane. A triangle with no area has a zero
        // normal and is dropped here too.
        if (Vector3.Dot(normal, direction) >= 0f)
        {
            return false;
        }

        Vector3 p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-30f)
        {
            return false;
        }

        float inv = 1f / det;
        Vector3 s = origin - a;
        // u and v are the hit's weights along e1 and e2; the point lies inside when both are at
        // least 0 and their sum is at most 1.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        // A negative t puts the plane behind the origin. The normal is left at its raw length, as
        // NormalToWorld normalizes it later.
        return t >= 0f;
    }
}
