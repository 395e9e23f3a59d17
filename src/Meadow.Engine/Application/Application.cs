/*
 * Forwards to the ApplicationInfo of Player.Current, looked up anew on each access, so answers
 * follow whichever player is current.
 */
namespace Meadow.Engine;

/// <summary>The current player's application facts, for components; see <see cref="ApplicationInfo"/>.</summary>
public static class Application
{
    private static ApplicationInfo Info => Player.Current.Application;

    public static PlatformKind Platform => Info.Platform;

    public static bool IsMobilePlatform => Info.IsMobile;

    public static NetworkReachability InternetReachability => Info.InternetReachability;

    public static SystemLanguage SystemLanguage => Info.Language;

    public static string PersistentDataPath => Info.PersistentDataPath;

    public static string BuiltinContentPath => Info.BuiltinContentPath;

    /// <summary>
    /// Asks the player itself through CurrentOrNull, so it gives false when there is no current
    /// player.
    /// </summary>
    public static bool IsPlaying => Player.CurrentOrNull?.IsPlaying ?? false;

    public static void Quit(int exitCode = 0) => Info.Quit(exitCode);
}
