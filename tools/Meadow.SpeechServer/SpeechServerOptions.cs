namespace Meadow.SpeechServer;

/// <summary>The stand-in service's keys and behaviour. The keys have no defaults: they come from the command line or the environment.</summary>
public sealed record SpeechServerOptions
{
    public required string AppId { get; init; }

    public required string ApiKey { get; init; }

    public required string ApiSecret { get; init; }

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    public SpeechScript Script { get; init; } = SpeechScript.Success;

    /// <summary>The clock the request dates are checked against.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How far a request's date may be from <see cref="Clock"/>.</summary>
    public TimeSpan AllowedSkew { get; init; } = TimeSpan.FromSeconds(300);

    /// <summary>Samples of the ramp in each audio frame.</summary>
    public int FrameSamples { get; init; } = 640;

    /// <summary>
    /// Reads <c>--appid</c>, <c>--apikey</c>, <c>--apisecret</c>, <c>--port</c>, <c>--script</c>, falling back to
    /// <c>MEADOW_SPEECH_APPID</c>, <c>MEADOW_SPEECH_APIKEY</c>, <c>MEADOW_SPEECH_APISECRET</c>. Throws
    /// <see cref="ArgumentException"/> naming what is missing or wrong.
    /// </summary>
    public static SpeechServerOptions FromArguments(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"unexpected argument: {arg}");
            }

            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values[arg[2..eq]] = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                values[arg[2..]] = args[++i];
            }
            else
            {
                throw new ArgumentException($"{arg} needs a value");
            }
        }

        string Need(string key, string variable) =>
            values.TryGetValue(key, out string? v) && v.Length > 0 ? v
            : environment(variable) is { Length: > 0 } e ? e
            : throw new ArgumentException($"missing --{key} (or {variable})");

        var options = new SpeechServerOptions
        {
            AppId = Need("appid", "MEADOW_SPEECH_APPID"),
            ApiKey = Need("apikey", "MEADOW_SPEECH_APIKEY"),
            ApiSecret = Need("apisecret", "MEADOW_SPEECH_APISECRET"),
        };
        if (values.TryGetValue("port", out string? port))
        {
            options = options with { Port = int.TryParse(port, out int p) && p is >= 0 and <= 65535 ? p : throw new ArgumentException($"bad --port: {port}") };
        }

        if (values.TryGetValue("script", out string? script))
        {
            options = options with { Script = Enum.TryParse(script, ignoreCase: true, out SpeechScript s) ? s : throw new ArgumentException($"bad --script: {script}") };
        }

        return options;
    }
}
