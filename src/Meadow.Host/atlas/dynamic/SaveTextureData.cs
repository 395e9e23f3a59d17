using Meadow.Engine.Mathematics;

namespace Zandor;

/// <summary>The placement of one texture: its page, its reference count and its rectangle on the page.</summary>
public sealed class SaveTextureData
{
    /// <summary>Index of the page in the atlas's page list; -1 while new.</summary>
    public int texIndex = -1;

    public int referenceCount;

    public Rect rect;
}
