using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around the local <see cref="Center"/>. Under non-uniform scale it stays a
/// sphere whose radius takes the largest axis scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>The world radius under the current scale.</summary>
    public float WorldRadius
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius * 2f));

    internal override bool TestRay(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 center = Transform.TransformPoint(Center);
        float radius = WorldRadius;
        Vector3 oc = ray.Origin - center;
        float c = Vector3.Dot(oc, oc) - radius * radius;
        if (c < 0f)
        {
            return false;
        }

        float b = Vector3.Dot(oc, ray.Direction);
        float discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        hit.Distance = t;
        hit.Point = ray.GetPoint(t);
        Vector3 n = hit.Point - center;
        hit.Normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -ray.Direction;
        hit.TriangleIndex = -1;
        return true;
    }
}
