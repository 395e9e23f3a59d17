using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh this renderer draws, or null without a filter or mesh.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh is { IsAlive: true } mesh ? mesh : null;

    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = Mesh;
            return mesh is null
                ? new Bounds(Transform.Position, default)
                : TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}
