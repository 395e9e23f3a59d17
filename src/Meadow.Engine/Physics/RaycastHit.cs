using System.Numerics;

namespace Meadow.Engine.Physics;

/// <summary>Where a ray met a collider: world point, unit world normal facing the ray, distance along the ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    public Vector3 Normal;

    public float Distance;

    public Collider? Collider;

    /// <summary>The hit triangle of a mesh collider (index of its first index / 3 across sub-meshes); -1 for other shapes.</summary>
    public int TriangleIndex;

    public readonly Transform? Transform => Collider?.Transform;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
