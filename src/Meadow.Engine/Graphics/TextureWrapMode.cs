namespace Meadow.Engine.Graphics;

/// <summary>How texture coordinates outside [0, 1] are folded back.</summary>
public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}
