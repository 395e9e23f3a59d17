/*
 * Box shape for ray casts: TestRay takes the ray into local space and runs the slab test there,
 * while Bounds gives an axis-aligned world box through WorldBounds, which MeshCollider also uses.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => WorldBounds(new Bounds(Center, Size), Transform.LocalToWorldMatrix);

    internal override bool TestRay(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ToLocal(ray, out Vector3 origin, out Vector3 direction, out Matrix4x4 worldToLocal))
        {
            return false;
        }

        // Abs keeps the minimum corner below the maximum when a size is negative, as the slab test
        // needs.
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        // A negative entry distance means the ray starts inside the box, which is no hit.
        if (!Slab(origin, direction, Center - half, Center + half, out float enter, out _, out int axis, out float sign)
            || enter < 0f || enter > maxDistance || axis < 0)
        {
            return false;
        }

        Vector3 localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        hit.Distance = enter;
        hit.Point = ray.GetPoint(enter);
        hit.Normal = NormalToWorld(localNormal, worldToLocal);
        hit.TriangleIndex = -1;
        return true;
    }

    internal static Bounds WorldBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 center = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        // Absolute matrix entries add up each axis's reach. Extents (1, 1, 1) turned 45 degrees
        // about Y reach 0.707 + 0.707 = 1.414 along X.
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
