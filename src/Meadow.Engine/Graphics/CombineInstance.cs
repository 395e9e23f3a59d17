using System.Numerics;

namespace Meadow.Engine.Graphics;

/// <summary>One entry of <see cref="Mesh.CombineMeshes"/>: a mesh, which of its sub-meshes, and where it goes.</summary>
public struct CombineInstance
{
    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        Mesh = mesh;
        Transform = transform;
        SubMeshIndex = subMeshIndex;
    }

    public Mesh? Mesh;

    /// <summary>Maps the mesh's vertices into the combined mesh (row-vector convention).</summary>
    public Matrix4x4 Transform;

    public int SubMeshIndex;
}
