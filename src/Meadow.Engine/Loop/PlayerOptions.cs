namespace Meadow.Engine;

/// <summary>What a player is started with. Paths default to a per-user data folder and the folder beside the application.</summary>
public sealed record PlayerOptions
{
    public string PersistentDataPath { get; init; } = DefaultDataPath();

    public string BuiltinContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "BuiltinContent");

    public PlatformKind Platform { get; init; } = OperatingSystem.IsWindows() ? PlatformKind.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformKind.OSXPlayer : PlatformKind.LinuxPlayer;

    public string? DeviceModel { get; init; }

    public string? SystemLanguage { get; init; }

    public IRenderer? Renderer { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>Wall clock for components that need real time (signatures, logs); logic uses frame time.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Where the preferences file lives; defaults to "prefs.json" in the data folder.</summary>
    public string? PreferencesPath { get; init; }

    public static string DefaultDataPath()
    {
        string? overridePath = Environment.GetEnvironmentVariable("MEADOW_DATA_DIR");
        if (!string.IsNullOrEmpty(overridePath))
        {
            return overridePath;
        }

        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(string.IsNullOrEmpty(root) ? Path.GetTempPath() : root, "Meadow");
    }
}
