/*
 * Forwards static reads to the clock of whichever player is current on the calling flow, so access
 * throws when there is none.
 */
namespace Meadow.Engine;

/// <summary>The current player's clock, for components; see <see cref="FrameTime"/>.</summary>
public static class Time
{
    private static FrameTime Clock => Player.Current.Time;

    /// <summary>
    /// Inside a fixed step this is the step length, so code that scales by it works in both kinds
    /// of update.
    /// </summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed to float, which loses precision as time grows; TimeAsDouble keeps it.
    /// </summary>
    public static float TimeSinceStart => (float)Clock.Time;

    public static double TimeAsDouble => Clock.Time;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Seconds since the active scene finished loading.</summary>
    public static float TimeSinceSceneLoad => Player.Current.Scenes.TimeSinceLoad;
}
