using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// Base of everything the UI draws. A graphic keeps a mesh in its rectangle's local space and rebuilds it in the
/// UI pass (once per frame, after layout) when it is marked dirty or its rectangle changed: <see cref="OnPopulateMesh"/>
/// fills a <see cref="MeshBuilder"/>, then every enabled <see cref="MeshEffect"/> (and every one that runs regardless) on the object rewrites it, in
/// component order. The three dirty marks are virtual so a subclass can swallow them. Main thread only.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized]
    private Color _color = Color.White;
    [Serialized]
    private Material? _material;

    [NotCopied]
    private UiDrawVertex[] _meshVertices = [];
    [NotCopied]
    private int[] _meshIndices = [];
    private int _meshVertexCount;
    private int _meshIndexCount;
    private bool _verticesDirty = true;
    private bool _layoutDirty = true;
    private bool _materialDirty = true;
    private Rect _builtRect;
    private Color _tint = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
            {
                return;
            }

            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material the backend draws with; null draws with the default UI shader.</summary>
    public virtual Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
            {
                return;
            }

            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh samples: a <see cref="Texture"/>, a font atlas page, or null for plain colour.</summary>
    public virtual object? MainTexture => null;

    /// <summary>A colour multiplied in when drawing (selection transitions); it does not rebuild the mesh.</summary>
    public Color TintColor
    {
        get => _tint;
        set => _tint = value;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                Canvas? c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    public bool IsVerticesDirty => _verticesDirty;

    public bool IsLayoutDirty => _layoutDirty;

    public bool IsMaterialDirty => _materialDirty;

    internal ReadOnlySpan<UiDrawVertex> MeshVertices => _meshVertices.AsSpan(0, _meshVertexCount);

    internal ReadOnlySpan<int> MeshIndices => _meshIndices.AsSpan(0, _meshIndexCount);

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Marks layout, vertices and material for the next UI pass.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        _layoutDirty = true;
        if (Player is not null)
        {
            UiSystem.For(Player).LayoutDirty = true;
        }
    }

    public virtual void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetMaterialDirty() => _materialDirty = true;

    /// <summary>True when <paramref name="screenPoint"/> (pixels, y up) lies inside the rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, in Matrix4x4 world)
    {
        if (RectTransform is not { } rt || !Matrix4x4.Invert(world, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector2 local = Vector2.Transform(screenPoint, inverse);
        Rect r = rt.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Rebuilds the mesh now, whatever the dirty marks say.</summary>
    public void RebuildNow() => Rebuild(Player is not null ? UiSystem.For(Player).SharedBuilder : new MeshBuilder());

    /// <summary>Fills <paramref name="mesh"/> with this graphic's triangles; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (RectTransform is not { } rt)
        {
            return;
        }

        Rect r = rt.Rect;
        AddQuad(mesh, r, new Rect(0f, 0f, 1f, 1f), Color);
    }

    /// <summary>Adds a quad covering <paramref name="position"/> sampling <paramref name="uv"/>.</summary>
    protected static void AddQuad(MeshBuilder mesh, Rect position, Rect uv, Color32 color)
    {
        mesh.AddQuad(
            UIVertex.Create(new Vector3(position.XMin, position.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin)),
            UIVertex.Create(new Vector3(position.XMin, position.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax)),
            UIVertex.Create(new Vector3(position.XMax, position.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax)),
            UIVertex.Create(new Vector3(position.XMax, position.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin)));
    }

    protected override void OnEnabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Register(this);
        }

        SetAllDirty();
    }

    protected override void OnDisabled()
    {
        if (Player is not null)
        {
            UiSystem.For(Player).Unregister(this);
            UiSystem.For(Player).LayoutDirty = true;
        }
    }

    /// <summary>Rebuilds when dirty or when the rectangle changed since the last build.</summary>
    internal bool RebuildIfNeeded(MeshBuilder shared)
    {
        Rect r = RectTransform?.Rect ?? default;
        if (!_verticesDirty && r == _builtRect && !NeedsRebuild())
        {
            _layoutDirty = false;
            _materialDirty = false;
            return false;
        }

        Rebuild(shared);
        return true;
    }

    /// <summary>A subclass check run each pass (a font atlas that changed, say).</summary>
    protected virtual bool NeedsRebuild() => false;

    private void Rebuild(MeshBuilder mesh)
    {
        mesh.Clear();
        OnPopulateMesh(mesh);
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshEffect effect && (effect.IsActiveAndEnabled || effect.RunsWhenDisabled))
            {
                effect.ModifyMesh(mesh);
            }
        }

        ReadOnlySpan<UIVertex> vertices = mesh.Vertices;
        if (_meshVertices.Length < vertices.Length)
        {
            _meshVertices = new UiDrawVertex[Math.Max(vertices.Length, _meshVertices.Length * 2)];
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly UIVertex v = ref vertices[i];
            _meshVertices[i] = new UiDrawVertex(new Vector2(v.Position.X, v.Position.Y), new Vector2(v.Uv0.X, v.Uv0.Y), v.Color);
        }

        ReadOnlySpan<int> indices = mesh.Indices;
        if (_meshIndices.Length < indices.Length)
        {
            _meshIndices = new int[Math.Max(indices.Length, _meshIndices.Length * 2)];
        }

        indices.CopyTo(_meshIndices);
        _meshVertexCount = vertices.Length;
        _meshIndexCount = indices.Length;
        _builtRect = RectTransform?.Rect ?? default;
        _verticesDirty = false;
        _layoutDirty = false;
        _materialDirty = false;
    }
}
