using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Physics;

/// <summary>
/// Physics tour: colliders are shapes on scene objects that rays can hit. A collider joins its player's
/// <see cref="PhysicsWorld"/> while it is enabled and its object is active, and leaves it otherwise; casts read
/// each collider's transform at the moment of the cast, so nothing goes stale when objects move. Shapes test
/// rays in their own local space, so rotation and non-uniform scale are exact (spheres stay round: their radius
/// takes the largest axis scale). A ray that starts inside a shape does not hit it. Main thread.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>World-space box around the shape, from the current transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts against this collider alone (layers aside); false when it is disabled or its object inactive.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || !(maxDistance >= 0f) || ray.Direction == Vector3.Zero)
        {
            return false;
        }

        if (!TestRay(ray, maxDistance, out hit))
        {
            hit = default;
            return false;
        }

        hit.Collider = this;
        return true;
    }

    /// <summary>The shape's ray test; fills point, normal, distance and triangle index.</summary>
    internal abstract bool TestRay(Ray ray, float maxDistance, out RaycastHit hit);

    protected override void OnEnabled() => Player?.Services.Get(PhysicsWorld.Create).Add(this);

    protected override void OnDisabled() => Player?.Services.Find<PhysicsWorld>()?.Remove(this);

    /// <summary>The ray in this object's local space; the direction keeps its scale so distances stay world distances.</summary>
    internal bool ToLocal(Ray ray, out Vector3 origin, out Vector3 direction, out Matrix4x4 worldToLocal)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out worldToLocal))
        {
            origin = default;
            direction = default;
            return false;
        }

        origin = Vector3.Transform(ray.Origin, worldToLocal);
        direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        return true;
    }

    /// <summary>A local normal in world space (inverse transpose), unit length.</summary>
    internal static Vector3 NormalToWorld(Vector3 localNormal, Matrix4x4 worldToLocal)
    {
        Vector3 n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        float length = n.Length();
        return length > 1e-20f ? n / length : localNormal;
    }

    /// <summary>
    /// Slab test of a local ray against a box; <paramref name="enter"/> is the entry distance (negative when the
    /// origin is inside) and <paramref name="axis"/> the entry face (0-2, sign in <paramref name="sign"/>).
    /// </summary>
    internal static bool Slab(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float enter, out float exit, out int axis, out float sign)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i];
            float d = direction[i];
            if (MathF.Abs(d) < 1e-30f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }

                continue;
            }

            float t1 = (min[i] - o) / d;
            float t2 = (max[i] - o) / d;
            float faceSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = faceSign;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        return exit >= 0f;
    }
}
