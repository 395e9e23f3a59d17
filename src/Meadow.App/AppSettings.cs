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

    public static AppSettings Load(string? folder = null, IDictionary<string, string?>? environment = null)
    {
        string path = Path.Combine(folder ?? AppContext.BaseDirectory, FileName);
        AppSettings settings = new();
        if (File.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize(File.ReadAllText(path), AppSettingsJson.Default.AppSettings) ?? new AppSettings();
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{path} is not valid settings JSON: {e.Message}", e);
            }
        }

        settings.ApplyEnvironment(environment ?? ReadEnvironment());
        return settings;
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
            ServeLocalContent = serve is "1" or "true" or "True" or "yes";
        }

        if (Get("MEADOW_WINDOW_WIDTH") is { } w && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int width) && width > 0)
        {
            WindowWidth = width;
        }

        if (Get("MEADOW_WINDOW_HEIGHT") is { } h && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out int height) && height > 0)
        {
            WindowHeight = height;
        }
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
