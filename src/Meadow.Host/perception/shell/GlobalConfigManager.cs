using System.Globalization;
using System.Text;
using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// The graph framework's native logging flags, kept in "Cache/globalConfig.env" under the persistent data folder
/// (key=value lines, UTF-8 with a byte-order mark) and handed to the framework at start-up. The map is read on
/// first use; <see cref="Commit"/> writes the five known keys atomically. Main thread.
/// </summary>
public static class GlobalConfigManager
{
    public const string GlogLogtostderrKey = "GLOG_logtostderr";
    public const string GlogStderrthresholdKey = "GLOG_stderrthreshold";
    public const string GlogMinloglevelKey = "GLOG_minloglevel";
    public const string GlogLogDirKey = "GLOG_log_dir";
    public const string GlogVKey = "GLOG_v";

    private static readonly Lock s_lock = new();
    // One map per configuration file, so players with different data folders (parallel tests) keep their own.
    private static readonly Dictionary<string, Dictionary<string, string>> s_configs = new(StringComparer.Ordinal);

    public static string PersistentDataPath => (Player.CurrentOrNull?.Application.PersistentDataPath) ?? PlayerOptions.DefaultDataPath();

    public static string CacheDirPath => Path.Combine(PersistentDataPath, "Cache");

    public static string ConfigFilePath => Path.Combine(CacheDirPath, "globalConfig.env");

    public static bool GlogLogtostderr
    {
        get => Get(GlogLogtostderrKey) == "1";
        set => Set(GlogLogtostderrKey, value ? "1" : "0");
    }

    public static int GlogStderrthreshold
    {
        get => GetInt(GlogStderrthresholdKey);
        set => Set(GlogStderrthresholdKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static int GlogMinloglevel
    {
        get => GetInt(GlogMinloglevelKey);
        set => Set(GlogMinloglevelKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static int GlogV
    {
        get => GetInt(GlogVKey);
        set => Set(GlogVKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static string GlogLogDir
    {
        get => Get(GlogLogDirKey);
        set => Set(GlogLogDirKey, value ?? string.Empty);
    }

    /// <summary>Hands the five values to the framework; an empty log folder is handed over as none.</summary>
    public static void SetFlags()
    {
        string dir = GlogLogDir;
        PerceptionFramework.Current.flags = new GlogFlags(
            GlogLogtostderr, GlogStderrthreshold, GlogMinloglevel, dir.Length == 0 ? null : Path.Combine(PersistentDataPath, dir), GlogV);
    }

    /// <summary>Writes the configuration file (five lines, fixed order), creating the cache folder when missing.</summary>
    public static void Commit()
    {
        Directory.CreateDirectory(CacheDirPath);
        var text = new StringBuilder();
        text.Append(GlogLogtostderrKey).Append('=').Append(GlogLogtostderr ? "1" : "0").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"{GlogStderrthresholdKey}={GlogStderrthreshold}").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"{GlogMinloglevelKey}={GlogMinloglevel}").Append('\n');
        text.Append(GlogLogDirKey).Append('=').Append(GlogLogDir).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"{GlogVKey}={GlogV}").Append('\n');
        byte[] bom = Encoding.UTF8.GetPreamble();
        byte[] body = Encoding.UTF8.GetBytes(text.ToString());
        AtomicFile.WriteAllBytes(ConfigFilePath, [.. bom, .. body]);
    }

    /// <summary>Forgets the current data folder's map so the next use reads the file again.</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_configs.Remove(ConfigFilePath);
        }
    }

    private static string Get(string key)
    {
        lock (s_lock)
        {
            return Config().TryGetValue(key, out string? value) ? value : string.Empty;
        }
    }

    private static int GetInt(string key)
    {
        string text = Get(key);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"{key} in the global config must be an integer, got \"{text}\"");
    }

    private static void Set(string key, string value)
    {
        lock (s_lock)
        {
            Config()[key] = value;
        }
    }

    private static Dictionary<string, string> Config()
    {
        string path = ConfigFilePath;
        if (s_configs.TryGetValue(path, out Dictionary<string, string>? loaded))
        {
            return loaded;
        }

        var config = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GlogLogtostderrKey] = "1",
            [GlogStderrthresholdKey] = "2",
            [GlogMinloglevelKey] = "0",
            [GlogLogDirKey] = string.Empty,
            [GlogVKey] = "0",
        };
        if (File.Exists(path))
        {
            Logger log = Player.CurrentOrNull?.Logger ?? Logger.Global;
            try
            {
                foreach (string line in File.ReadAllLines(path, Encoding.UTF8))
                {
                    int eq = line.IndexOf('=', StringComparison.Ordinal);
                    if (eq < 0)
                    {
                        // A malformed line is skipped; the rest of the file still applies.
                        log.Error(new FormatException("Each line in global config file must include '=', but not found").Message);
                        continue;
                    }

                    config[line[..eq]] = line[(eq + 1)..];
                }
            }
            catch (IOException e)
            {
                log.Error($"The global config file could not be read: {e.Message}");
            }
        }

        s_configs[path] = config;
        return config;
    }
}
