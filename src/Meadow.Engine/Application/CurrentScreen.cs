/*
 * Reads Player.Current.Screen anew on each access, so values follow the current player and its
 * resizes.
 */
namespace Meadow.Engine;

/// <summary>The current player's screen, for components.</summary>
public static class CurrentScreen
{
    public static int Width => Player.Current.Screen.Width;

    public static int Height => Player.Current.Screen.Height;

    public static float Dpi => Player.Current.Screen.Dpi;

    public static ScreenOrientation Orientation => Player.Current.Screen.Orientation;
}
