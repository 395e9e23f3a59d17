using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>A run of triangles of a <see cref="UiDrawList"/> that share a texture, a material and a clip rectangle.</summary>
public struct UiDrawBatch
{
    /// <summary>A <see cref="Texture"/>, a font atlas page of the backend, or null for plain colour.</summary>
    public object? Texture;

    public Material? Material;

    /// <summary>True when <see cref="Clip"/> limits the batch (screen pixels, y up).</summary>
    public bool Clipped;

    public Rect Clip;

    public int IndexStart;

    public int IndexCount;
}
