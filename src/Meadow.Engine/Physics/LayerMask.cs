namespace Meadow.Engine.Physics;

/// <summary>
/// A set of layers as bits (bit n = layer n), with the process-wide table of layer names. The table starts with
/// "Default" (0), "TransparentFX" (1), "Ignore Raycast" (2), "Water" (4), "UI" (5) and "UIRenderToTarget" (6);
/// the rest are unnamed until <see cref="SetLayerName"/>. Thread-safe.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] s_names = new string[32];
    private static readonly Lock s_lock = new();

    static LayerMask()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[6] = "UIRenderToTarget";
    }

    public LayerMask(int value) => Value = value;

    public int Value;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        lock (s_lock)
        {
            return Array.IndexOf(s_names, layerName);
        }
    }

    /// <summary>The name of <paramref name="layer"/>, empty when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32)
        {
            return string.Empty;
        }

        lock (s_lock)
        {
            return s_names[layer];
        }
    }

    /// <summary>Names a layer (the project's layer settings); an empty name clears it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            s_names[layer] = name;
        }
    }

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;
}
