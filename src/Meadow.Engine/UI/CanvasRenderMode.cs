namespace Meadow.Engine.UI;

/// <summary>How a root canvas maps to the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the screen; one canvas unit is one pixel times the scale factor.</summary>
    ScreenOverlay = 0,

    /// <summary>Placed by its own transform; not resized to the screen.</summary>
    World = 2,
}
