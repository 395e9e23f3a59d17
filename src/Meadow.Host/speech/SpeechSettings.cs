using System.Text.RegularExpressions;

namespace Meadow.Host.Speech;

/// <summary>
/// The speech service's endpoint host and credentials. Nothing is built in: they come from the App's settings or
/// from the environment (<c>MEADOW_SPEECH_APPID</c>, <c>MEADOW_SPEECH_APIKEY</c>, <c>MEADOW_SPEECH_APISECRET</c>,
/// <c>MEADOW_SPEECH_HOST</c>), never from stored preferences. <see cref="Host"/> is a host name with an optional
/// port (the service is reached over wss://), or a whole ws:// or wss:// address for a local stand-in service.
/// <see cref="ToString"/> shows no credential.
/// </summary>
public sealed partial record SpeechSettings(string? AppId, string? ApiKey, string? ApiSecret, string? Host)
{
    public const string AppIdVariable = "MEADOW_SPEECH_APPID";
    public const string ApiKeyVariable = "MEADOW_SPEECH_APIKEY";
    public const string ApiSecretVariable = "MEADOW_SPEECH_APISECRET";
    public const string HostVariable = "MEADOW_SPEECH_HOST";

    /// <summary>The path of the synthesis endpoint.</summary>
    public const string EndpointPath = "/v2/tts";

    /// <summary>Reads the four environment variables; a missing one stays null.</summary>
    public static SpeechSettings FromEnvironment() => new(
        Read(AppIdVariable),
        Read(ApiKeyVariable),
        Read(ApiSecretVariable),
        Read(HostVariable));

    /// <summary>The names of the settings that are missing or malformed (never their values); empty when all are usable.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (AppId is null || !AppIdPattern().IsMatch(AppId))
        {
            problems.Add("APPID");
        }

        if (ApiKey is null || !ApiKeyPattern().IsMatch(ApiKey))
        {
            problems.Add("APIKey");
        }

        if (ApiSecret is null || !ApiSecretPattern().IsMatch(ApiSecret))
        {
            problems.Add("APISecret");
        }

        if (Endpoint() is null)
        {
            problems.Add("host");
        }

        return problems;
    }

    /// <summary>The synthesis endpoint built from <see cref="Host"/>, or null when the host is missing or not usable.</summary>
    public Uri? Endpoint()
    {
        if (string.IsNullOrWhiteSpace(Host))
        {
            return null;
        }

        string text = Host.Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "wss://" + text;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("ws" or "wss")
            || !string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)
            || uri.AbsolutePath is not ("/" or EndpointPath))
        {
            return null;
        }

        if (uri.Scheme == "ws" && !uri.IsLoopback)
        {
            return null;
        }

        var builder = new UriBuilder(uri) { Path = EndpointPath };
        return builder.Uri;
    }

    public override string ToString() =>
        $"SpeechSettings {{ Host = {Host ?? "(none)"}, AppId = {Mask(AppId)}, ApiKey = {Mask(ApiKey)}, ApiSecret = {Mask(ApiSecret)} }}";

    private static string Mask(string? value) => value is null ? "(none)" : "(set)";

    private static string? Read(string name)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    [GeneratedRegex("^[0-9a-f]{8}$")]
    private static partial Regex AppIdPattern();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex ApiKeyPattern();

    [GeneratedRegex("^[A-Za-z0-9+/=]{32}$")]
    private static partial Regex ApiSecretPattern();
}
