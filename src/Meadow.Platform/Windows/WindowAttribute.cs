namespace Meadow.Platform.Windows;

/// <summary>Where a window class is shown: its layer (higher draws on top) and whether it covers the screen.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WindowAttribute(int windowLayer, bool fullScreen) : Attribute
{
    public int WindowLayer { get; } = windowLayer;

    public bool FullScreen { get; } = fullScreen;
}
