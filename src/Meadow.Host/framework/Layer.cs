namespace LumbraFramework;

/// <summary>The numbers of the rendering layers the application uses.</summary>
public static class Layer
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int UIRenderToTarget = 6;
}
