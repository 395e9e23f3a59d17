/*
 * Static shorthand for casts: each overload ends in the PhysicsWorld of Player.Current, looked up
 * on every call, so a current player must exist or PhysicsWorld.Of throws.
 */
using System.Numerics;

namespace Meadow.Engine.Physics;

/// <summary>
/// Ray casts against the current player's colliders (<see cref="PhysicsWorld"/>). Main thread.
/// </summary>
public static class PhysicsQuery
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The "Ignore Raycast" layer (2) as a mask.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// A collider is considered when the bit of its object's layer is set in the mask; 1 &lt;&lt; 5
    /// tests layer 5 alone.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Of(Player.Current).Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>
    /// Ray normalizes the direction, so maxDistance is in world units whatever the vector's length;
    /// a zero direction hits nothing.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>
    /// Hits come nearest first, at most one per collider, and the array is empty when nothing is
    /// hit.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Of(Player.Current).RaycastAll(ray, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);
}
