namespace Meadow.Engine.Media;

/// <summary>One mode a camera can deliver: size in pixels and refresh rate in hertz.</summary>
public readonly record struct CameraResolution(int Width, int Height, int RefreshRate);
