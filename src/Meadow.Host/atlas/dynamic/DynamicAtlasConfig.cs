using Meadow.Engine.Graphics;

namespace Zandor;

/// <summary>Pixel formats of the atlas pages.</summary>
public static class DynamicAtlasConfig
{
    /// <summary>Format of every page texture: 8 bits a channel, A, R, G, B.</summary>
    public const TextureFormat kTextureFormat = TextureFormat.ARGB32;

    /// <summary>Format for render targets drawn into pages.</summary>
    public const TextureFormat kRenderTextureFormat = TextureFormat.ARGB32;
}
