/*
 * Holds the window's size, DPI and orientation; the size changes only through SetSize, which then
 * raises Resized.
 */
namespace Meadow.Engine;

/// <summary>The screen (window) the player draws to; the backend keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Dpi { get; set; } = 96f;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public event Action<ScreenInfo>? Resized;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} is not possible.");
        }

        // An unchanged size keeps an Orientation set by hand and raises no event.
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        // A square counts as landscape. Set before Resized, so handlers read the new state.
        Orientation = width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        Resized?.Invoke(this);
    }
}
