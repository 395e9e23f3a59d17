namespace Meadow.Engine.Graphics;

/// <summary>Pixel layouts of CPU-side textures; every format has 8 bits a channel.</summary>
public enum TextureFormat
{
    /// <summary>Bytes R, G, B, A.</summary>
    RGBA32 = 0,

    /// <summary>Bytes B, G, R, A.</summary>
    BGRA32 = 1,

    /// <summary>Bytes A, R, G, B.</summary>
    ARGB32 = 2,

    /// <summary>Bytes R, G, B; alpha reads as 255.</summary>
    RGB24 = 3,

    /// <summary>One byte of red; green and blue read as 0, alpha as 255.</summary>
    R8 = 4,
}
