using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Meadow.App;

/// <summary>
/// The App's settings: "meadow.settings.json" beside the App, then MEADOW_-prefixed environment variables on top.
/// No credential or key is built into the code; none is logged (see <see cref="Describe"/>).
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "meadow.settings.json";

    /// <summary>The content server root ending in "/quarn/hot/app_meadow/"; empty serves the local content on loopback.</summary>
    public string HttpHost { get; set; } = string.Empty;

    /// <summary>Build the content folder into a local patch root and serve it in-process.</summary>
    public bool ServeLocalContent { get; set; } = true;

    /// <summary>Host name the local content server is reached by (it binds to loopback).</summary>
    public string ContentHostName { get; set; } = "127.0.0.1";

    /// <summary>The content source folder (content/assets); empty finds it above the App.</summary>
    public string ContentSource { get; set; } = string.Empty;

    /// <summary>The one-byte bundle transform key shared with the pack tool, e.g. "0x5A".</summary>
    public string BundleKey { get; set; } = string.Empty;

    /// <summary>PEM file of the manifest public key; empty with local content uses the key made for it.</summary>
    public string ManifestPublicKeyFile { get; set; } = string.Empty;

    /// <summary>An extra HTTPS root certificate to trust (a local self-signed server).</summary>
    public string TrustRootFile { get; set; } = string.Empty;

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public string WindowTitle { get; set; } = "Meadow";

    /// <summary>The settings file the build copies beside the App (the one a user edits), when known.</summary>
    public static string? SourceFile => typeof(AppSettings).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "SettingsSource")?.Value;

    /// <summary>Reads the file in <paramref name="folder"/> (beside the App by default), then the environment.</summary>
    /// <exception cref="InvalidDataException">A broken file or value, with a message naming the setting and the fix.</exception>
    public static AppSettings Load(string? folder = null, IDictionary<string, string?>? environment = null, string? sourceFile = null)
    {
        string path = Path.Combine(folder ?? AppContext.BaseDirectory, FileName);
        AppSettings settings = new();
        if (File.Exists(path))
        {
            string json = File.ReadAllText(path);
            try
            {
                settings = JsonSerializer.Deserialize(json, AppSettingsJson.Default.AppSettings) ?? new AppSettings();
            }
            catch (JsonException e)
            {
                throw new InvalidDataException(DescribeJsonError(EditedFile(path, json, sourceFile ?? SourceFile), e), e);
            }
        }

        settings.ApplyEnvironment(environment ?? ReadEnvironment());
        return settings;
    }

    /// <summary>The bundle key as a byte, with messages that say what is wrong with the value and what to write.</summary>
    /// <exception cref="InvalidDataException">The key is empty, not a number, not one byte, or 0.</exception>
    public byte ParseBundleKey()
    {
        const string Name = "BundleKey (MEADOW_BUNDLE_KEY)";
        const string Fix = "set it to the key the package was built with (Meadow.Pack --bundle-key), from 1 to 255, e.g. 0x5A";
        string text = BundleKey.Trim();
        if (text.Length == 0)
        {
            throw new InvalidDataException($"{Name} is empty: {Fix}.");
        }

        bool hex = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
        if (!long.TryParse(hex ? text.AsSpan(2) : text, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out long value))
        {
            throw new InvalidDataException($"{Name} '{text}' is not a number: {Fix}.");
        }

        return value switch
        {
            0 => throw new InvalidDataException($"{Name} '{text}' is refused: 0 would leave bundles untransformed; {Fix}."),
            > 255 => throw new InvalidDataException($"{Name} '{text}' is more than one byte: {Fix}."),
            _ => (byte)value,
        };
    }

    /// <summary>The content server root, checked: empty only while the App serves its local content.</summary>
    /// <exception cref="InvalidDataException">Empty without local content, or not ending in the package path.</exception>
    public void CheckHttpHost(string hostPath)
    {
        if (HttpHost.Length == 0)
        {
            if (!ServeLocalContent)
            {
                throw new InvalidDataException(
                    $"HttpHost (MEADOW_HTTP_HOST) is empty and ServeLocalContent (MEADOW_SERVE_LOCAL_CONTENT) is false: set HttpHost to the content server root ending in {hostPath}, or set ServeLocalContent to true to serve content/assets locally.");
            }

            return;
        }

        if (!HttpHost.EndsWith(hostPath, StringComparison.Ordinal) || !Uri.TryCreate(HttpHost, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
        {
            throw new InvalidDataException(
                $"HttpHost (MEADOW_HTTP_HOST) '{HttpHost}' is not a content server root: write it as https://<server>{hostPath} (http only on loopback), ending with the slash.");
        }
    }

    /// <summary>A log line without secrets.</summary>
    public string Describe() =>
        $"HttpHost={(HttpHost.Length == 0 ? "(local content)" : HttpHost)}, ServeLocalContent={ServeLocalContent}, window {WindowWidth}x{WindowHeight}, bundle key {(BundleKey.Length == 0 ? "unset" : "set")}";

    private void ApplyEnvironment(IDictionary<string, string?> env)
    {
        string? Get(string name) => env.TryGetValue(name, out string? v) && !string.IsNullOrEmpty(v) ? v : null;
        HttpHost = Get("MEADOW_HTTP_HOST") ?? HttpHost;
        ContentHostName = Get("MEADOW_CONTENT_HOST_NAME") ?? ContentHostName;
        ContentSource = Get("MEADOW_CONTENT_SOURCE") ?? ContentSource;
        BundleKey = Get("MEADOW_BUNDLE_KEY") ?? BundleKey;
        ManifestPublicKeyFile = Get("MEADOW_MANIFEST_PUBLIC_KEY_FILE") ?? ManifestPublicKeyFile;
        TrustRootFile = Get("MEADOW_TRUST_ROOT_FILE") ?? TrustRootFile;
        if (Get("MEADOW_SERVE_LOCAL_CONTENT") is { } serve)
        {
            ServeLocalContent = serve.ToLowerInvariant() switch
            {
                "1" or "true" or "yes" => true,
                "0" or "false" or "no" => false,
                _ => throw new InvalidDataException($"MEADOW_SERVE_LOCAL_CONTENT '{serve}' is not true or false: set it to true (serve content/assets locally) or false (use HttpHost)."),
            };
        }

        WindowWidth = Get("MEADOW_WINDOW_WIDTH") is { } w ? PositiveSize("MEADOW_WINDOW_WIDTH", w) : WindowWidth;
        WindowHeight = Get("MEADOW_WINDOW_HEIGHT") is { } h ? PositiveSize("MEADOW_WINDOW_HEIGHT", h) : WindowHeight;
        if (WindowWidth <= 0 || WindowHeight <= 0)
        {
            throw new InvalidDataException($"WindowWidth and WindowHeight ({WindowWidth}x{WindowHeight}) must be positive: set them to a size in pixels such as 1280 and 720.");
        }
    }

    private static int PositiveSize(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw new InvalidDataException($"{name} '{text}' is not a positive whole number: set it to a size in pixels such as 1280.");

    /// <summary>The file to name in an error: the one the user edits when the App's copy came from it.</summary>
    private static string EditedFile(string path, string json, string? source)
    {
        if (source is not null && File.Exists(source) && Path.GetFullPath(source) != Path.GetFullPath(path) && File.ReadAllText(source) == json)
        {
            return source;
        }

        return path;
    }

    private static string DescribeJsonError(string file, JsonException e)
    {
        string reason = e.Message;
        int cut = reason.IndexOf(" Path: ", StringComparison.Ordinal);
        reason = cut > 0 ? reason[..cut] : reason;
        string setting = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? $" (setting {p[2..]})" : string.Empty;
        string where = e.LineNumber is long line ? $", line {line + 1}" : string.Empty;
        return $"The settings file {file}{where}{setting} is not valid: {reason.TrimEnd('.')}. Fix that line (JSON with // comments; texts in quotes, numbers and true/false bare).";
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string k && k.StartsWith("MEADOW_", StringComparison.Ordinal))
            {
                d[k] = e.Value as string;
            }
        }

        return d;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(AppSettings))]
internal sealed partial class AppSettingsJson : JsonSerializerContext
{
}
