namespace Meadow.Engine.Graphics;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. Main thread.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _ownMesh;

    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>This filter's own copy of the mesh, made on first use so edits stay local; it replaces <see cref="SharedMesh"/>.</summary>
    public Mesh? Mesh
    {
        get
        {
            Mesh? shared = SharedMesh;
            if (shared is null || ReferenceEquals(shared, _ownMesh))
            {
                return shared;
            }

            _ownMesh = shared.Copy(shared.Name + " Instance");
            SharedMesh = _ownMesh;
            return _ownMesh;
        }

        set
        {
            _ownMesh = value;
            SharedMesh = value;
        }
    }
}
