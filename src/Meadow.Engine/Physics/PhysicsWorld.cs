using System.Numerics;

namespace Meadow.Engine.Physics;

/// <summary>
/// The colliders of one player (found through <see cref="Player.Services"/>) and the ray casts against them.
/// Casts test every registered collider against its current transform; nothing is cached between casts.
/// Main thread.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];

    private PhysicsWorld(Player player) => Player = player;

    public Player Player { get; }

    /// <summary>Colliders taking part in casts (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The world of <paramref name="player"/>, made on first use.</summary>
    public static PhysicsWorld Of(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(Create);
    }

    internal static PhysicsWorld Create(Player player) => new(player);

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsQuery.DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        foreach (Collider collider in _colliders)
        {
            if (Accepts(collider, layerMask) && collider.Raycast(ray, out RaycastHit candidate, maxDistance) && candidate.Distance < best)
            {
                best = candidate.Distance;
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, one per collider, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsQuery.DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (Collider collider in _colliders)
        {
            if (Accepts(collider, layerMask) && collider.Raycast(ray, out RaycastHit hit, maxDistance))
            {
                hits.Add(hit);
            }
        }

        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    /// <summary>The colliders whose world bounds overlap a sphere (a broad test on bounds).</summary>
    public Collider[] OverlapBounds(Vector3 center, float radius, int layerMask = PhysicsQuery.AllLayers)
    {
        var result = new List<Collider>();
        foreach (Collider collider in _colliders)
        {
            if (!Accepts(collider, layerMask))
            {
                continue;
            }

            Mathematics.Bounds b = collider.Bounds;
            Vector3 closest = Vector3.Clamp(center, b.Min, b.Max);
            if (Vector3.DistanceSquared(closest, center) <= radius * radius)
            {
                result.Add(collider);
            }
        }

        return [.. result];
    }

    private static bool Accepts(Collider collider, int layerMask) =>
        collider.IsAlive && (layerMask & (1 << collider.SceneObject.Layer)) != 0;
}
