using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Physics;

namespace ObjectScatter;

/// <summary>Layer-mask tests, linear mapping, midpoints and shuffling for the scatter. Any thread, except the forms that read a scene object (main thread).</summary>
public static class Utils
{
    /// <summary>True when <paramref name="layer"/> (0-31) is in <paramref name="mask"/>.</summary>
    public static bool LayerMaskContains(int layer, LayerMask mask) =>
        (uint)layer < 32 && (mask.Value | (1 << layer)) == mask.Value;

    /// <summary>Tests the layer of the object that owns <paramref name="collider"/>; false for none.</summary>
    public static bool LayerMaskContains(Collider? collider, LayerMask mask) =>
        collider is not null && collider.IsAlive && LayerMaskContains(collider.SceneObject.Layer, mask);

    /// <summary>Tests the layer of the object a ray cast hit; false when it hit nothing.</summary>
    public static bool LayerMaskContains(RaycastHit collision, LayerMask mask) => LayerMaskContains(collision.Collider, mask);

    /// <summary>Maps <paramref name="value"/> linearly from [fromSource, toSource] onto [fromTarget, toTarget] (not clamped).</summary>
    public static float Map(float value, float fromSource, float toSource, float fromTarget, float toTarget) =>
        (value - fromSource) / (toSource - fromSource) * (toTarget - fromTarget) + fromTarget;

    public static Vector3 MidPoint(Vector3 a, Vector3 b) => (a + b) * 0.5f;

    /// <summary>
    /// Fisher-Yates with a fresh generator of its own, not the engine's random source: a seeded engine run does not
    /// fix the order items are handed out in.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = new Random();
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
