/*
 * Fills its rectangle with a single textured quad; a new texture dirties only the material, while
 * a new UV rectangle dirties the vertices.
 */
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>Draws a texture (any kind, render and camera textures included) over its rectangle, sampling <see cref="UvRect"/>.</summary>
public class RawImage : Graphic
{
    [Serialized]
    private Texture? _texture;
    [Serialized]
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
            {
                return;
            }

            _texture = value;
            SetMaterialDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A destroyed texture is reported as null, although the field still refers to it.
    /// </summary>
    public override object? MainTexture => _texture is { IsAlive: true } t ? t : null;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        // Without a RectTransform the mesh stays empty and nothing is drawn.
        if (RectTransform is { } rt)
        {
            AddQuad(mesh, rt.Rect, _uvRect, Color);
        }
    }
}
