using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;

namespace ObjectScatter;

/// <summary>
/// One combined mesh of a scatter: every placed item of one material merged, with the item's local transform, into
/// the mesh of an object "Baked_..." under the scatter. Meshes it makes use 32-bit indices, so a bake may pass
/// 65,535 vertices. Main thread.
/// </summary>
[Serializable]
public sealed class BakedInstance : IInstanceCopy
{
    public SceneObject? bakedObject;

    public MeshFilter? meshFilter;

    public MeshRenderer? meshRenderer;

    public Material? material;

    /// <summary>Source meshes and their matrices, merged by <see cref="Bake"/>.</summary>
    public List<CombineInstance>? combineInstances = [];

    [NonSerialized]
    private Mesh? _ownMesh;

    /// <summary>Makes the object "Baked_" + <paramref name="appendName"/> under <paramref name="parent"/> with a filter and a renderer drawing <paramref name="material"/>.</summary>
    public BakedInstance(Transform parent, Material material, string appendName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(material);
        this.material = material;
        bakedObject = new SceneObject("Baked_" + appendName);
        bakedObject.Transform.SetParent(parent, worldPositionStays: false);
        bakedObject.Transform.LocalPosition = Vector3.Zero;
        bakedObject.Transform.LocalRotation = Quaternion.Identity;
        meshFilter = bakedObject.AddComponent<MeshFilter>();
        meshRenderer = bakedObject.AddComponent<MeshRenderer>();
        meshRenderer.SharedMaterial = material;
    }

    private BakedInstance()
    {
    }

    /// <summary>Number of merge entries.</summary>
    public int Size => combineInstances?.Count ?? 0;

    /// <summary>
    /// Queues <paramref name="instance"/>'s mesh with its local position, rotation and scale; false when the object
    /// has no mesh filter or its filter no live mesh.
    /// </summary>
    public bool AddInstance(SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        MeshFilter? filter = instance.GetComponent<MeshFilter>();
        // A filter without a live mesh would make the merge refuse the whole bake.
        if (filter?.SharedMesh is not { IsAlive: true } mesh)
        {
            return false;
        }

        combineInstances ??= [];
        combineInstances.Add(new CombineInstance(mesh, instance.Transform.LocalMatrix));
        return true;
    }

    /// <summary>Gives the filter a new mesh (object name + "_mesh") merging every entry.</summary>
    public void Bake()
    {
        if (meshFilter is not { IsAlive: true } filter)
        {
            return;
        }

        var mesh = new Mesh(bakedObject!.Name + "_mesh") { IndexFormat = IndexFormat.UInt32 };
        mesh.CombineMeshes(combineInstances is null ? [] : [.. combineInstances], mergeSubMeshes: true, useMatrices: true);
        ReplaceMesh(filter, mesh);
    }

    /// <summary>Empties the entries, gives the filter an empty 32-bit mesh and puts the object back at its parent's origin.</summary>
    public void Reset()
    {
        combineInstances ??= [];
        combineInstances.Clear();
        if (meshFilter is { IsAlive: true } filter)
        {
            ReplaceMesh(filter, new Mesh { IndexFormat = IndexFormat.UInt32 });
        }

        if (EngineObject.Alive(bakedObject))
        {
            bakedObject!.Transform.LocalPosition = Vector3.Zero;
            bakedObject.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Destroys the baked object (at the end of the frame while playing) and the mesh it showed.</summary>
    public void Destroy()
    {
        if (meshFilter is { IsAlive: true } filter && ReferenceEquals(filter.SharedMesh, _ownMesh))
        {
            EngineObject.Destroy(_ownMesh);
        }

        _ownMesh = null;
        EngineObject.Destroy(bakedObject);
    }

    /// <summary>A copied scatter points at the copies of the baked object and its components.</summary>
    public object CopyForInstance(Func<object?, object?> remap) => new BakedInstance
    {
        bakedObject = (SceneObject?)remap(bakedObject),
        meshFilter = (MeshFilter?)remap(meshFilter),
        meshRenderer = (MeshRenderer?)remap(meshRenderer),
        material = material,
        combineInstances = combineInstances is null ? null : [.. combineInstances],
    };

    private void ReplaceMesh(MeshFilter filter, Mesh mesh)
    {
        // Only a mesh this instance made is dropped (freeing its backend copy); a copied scatter's filter may still
        // show the template's mesh, which is not ours to destroy.
        if (ReferenceEquals(filter.SharedMesh, _ownMesh))
        {
            EngineObject.Destroy(_ownMesh);
        }

        filter.SharedMesh = mesh;
        _ownMesh = mesh;
    }
}
