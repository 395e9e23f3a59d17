namespace Meadow.Engine.Desktop;

/// <summary>The GPU atlas of a font chain; UI batches name it as their texture.</summary>
public sealed class FontAtlasTexture
{
    internal FontAtlasTexture(Raylib_cs.Texture2D texture)
    {
        Texture = texture;
    }

    internal Raylib_cs.Texture2D Texture { get; }
}
