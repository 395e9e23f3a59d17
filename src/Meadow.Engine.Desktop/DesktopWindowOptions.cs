namespace Meadow.Engine.Desktop;

/// <summary>How the window opens: its title and client size in pixels (from the App's settings).</summary>
public sealed record DesktopWindowOptions
{
    public string Title { get; init; } = "Meadow";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frames per second to cap at; 0 leaves pacing to the caller.</summary>
    public int TargetFps { get; init; }
}
