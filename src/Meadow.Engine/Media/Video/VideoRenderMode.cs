namespace Meadow.Engine.Media;

public enum VideoRenderMode
{
    /// <summary>The decoded picture is only read through <see cref="VideoPlayer.Texture"/>; the player draws nothing.</summary>
    ApiOnly = 0,

    /// <summary>The picture is written into <see cref="VideoPlayer.TargetTexture"/> as well.</summary>
    RenderTexture = 1,
}
