using System.Net.NetworkInformation;

namespace Meadow.Engine;

/// <summary>
/// Facts about the running application: platform, device, language, reachability, data paths, and quitting.
/// Paths come from <see cref="PlayerOptions"/>; reachability counts loopback as reachable (the content server may
/// run on this machine) and can be forced for tests.
/// </summary>
public sealed class ApplicationInfo
{
    internal ApplicationInfo(PlayerOptions options)
    {
        PersistentDataPath = options.PersistentDataPath;
        BuiltinContentPath = options.BuiltinContentPath;
        Platform = options.Platform;
        DeviceModel = options.DeviceModel ?? Environment.MachineName;
        SystemLanguage = options.SystemLanguage ?? DetectLanguage();
    }

    public PlatformKind Platform { get; set; }

    public bool IsMobile => Platform is PlatformKind.Android or PlatformKind.IPhonePlayer;

    public string DeviceModel { get; }

    /// <summary>The device language as a code such as "zh", "en" or "hu" (from LC_ALL, LC_MESSAGES or LANG).</summary>
    public string SystemLanguage { get; set; }

    /// <summary>The device language as the engine's enumeration (from <see cref="SystemLanguage"/>'s code).</summary>
    public SystemLanguage Language => SystemLanguage switch
    {
        "zh" => Engine.SystemLanguage.ChineseSimplified,
        "en" => Engine.SystemLanguage.English,
        "hu" => Engine.SystemLanguage.Hungarian,
        "de" => Engine.SystemLanguage.German,
        "fr" => Engine.SystemLanguage.French,
        "es" => Engine.SystemLanguage.Spanish,
        "ja" => Engine.SystemLanguage.Japanese,
        "ko" => Engine.SystemLanguage.Korean,
        "ru" => Engine.SystemLanguage.Russian,
        "it" => Engine.SystemLanguage.Italian,
        "pt" => Engine.SystemLanguage.Portuguese,
        _ => Engine.SystemLanguage.Unknown,
    };

    /// <summary>Where downloaded and stored data live (writable).</summary>
    public string PersistentDataPath { get; }

    /// <summary>The content that ships beside the application (read-only).</summary>
    public string BuiltinContentPath { get; }

    /// <summary>Forces <see cref="InternetReachability"/> (tests, offline runs); null reads the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability InternetReachability => ReachabilityOverride ?? DetectReachability();

    public bool IsQuitting { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Asks the driver to stop after this frame; quit hooks run once.</summary>
    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        IsQuitting = true;
    }

    internal static string DetectLanguage()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal))
            {
                continue;
            }

            int cut = v.IndexOfAny(['_', '.', '@', '-']);
            return (cut > 0 ? v[..cut] : v).ToLowerInvariant();
        }

        return "en";
    }

    private static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return NetworkReachability.NotReachable;
    }
}
