using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Base of components that draw: materials (one per sub-mesh), a per-renderer tint, an on/off switch and a
/// sorting order. The backend draws visible renderers during the render phase; everything here is main thread.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _ownMaterial;

    /// <summary>Draws only while true (and the object is active in the hierarchy).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The materials shared with other renderers, one per sub-mesh.</summary>
    public Material[] SharedMaterials { get; set; } = [];

    /// <summary>Multiplies the material colour for this renderer only.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Draw order among renderers of the same render queue; lower draws first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The first shared material; setting it replaces all with this one.</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use so changes stay local; the copy replaces
    /// the shared one in <see cref="SharedMaterials"/>.
    /// </summary>
    public Material? Material
    {
        get
        {
            Material? shared = SharedMaterial;
            if (shared is null || ReferenceEquals(shared, _ownMaterial))
            {
                return shared;
            }

            _ownMaterial = new Material(shared);
            Material[] materials = (Material[])SharedMaterials.Clone();
            materials[0] = _ownMaterial;
            SharedMaterials = materials;
            return _ownMaterial;
        }

        set
        {
            _ownMaterial = value;
            SharedMaterial = value;
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsVisible => Enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The world box around <paramref name="local"/> under <paramref name="localToWorld"/>.</summary>
    protected static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 center = Vector3.Transform(local.Center, localToWorld);
        Vector3 e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
