using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Meadow.SpeechServer;

/// <summary>
/// Checks a signed upgrade request as the real service does: the three query parameters, the host against the
/// Host header, the authorization's four parameters in order, a known key, the signature recomputed and compared in
/// fixed time, and the date within the allowed skew. A refusal carries the HTTP status and a reason.
/// </summary>
public static partial class HandshakeCheck
{
    public const string Path = "/v2/tts";

    /// <summary>Null when the request may be upgraded; else the status (401 or 403) and why.</summary>
    public static (int Status, string Reason)? Check(string? rawQuery, string hostHeaderHost, SpeechServerOptions options)
    {
        Dictionary<string, string>? query = ParseQuery(rawQuery);
        if (query is null)
        {
            return (401, "malformed query");
        }

        foreach (string name in (string[])["authorization", "date", "host"])
        {
            if (!query.ContainsKey(name))
            {
                return (401, $"missing {name}");
            }
        }

        string host = query["host"];
        string date = query["date"];
        if (!string.Equals(host, hostHeaderHost, StringComparison.OrdinalIgnoreCase))
        {
            return (401, "host does not match the Host header");
        }

        string authorization;
        try
        {
            authorization = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(query["authorization"]));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return (401, "authorization is not base64 of UTF-8 text");
        }

        Match m = AuthorizationPattern().Match(authorization);
        if (!m.Success)
        {
            return (401, "authorization must be api_key, algorithm, headers, signature in this order");
        }

        if (m.Groups["algorithm"].Value != "hmac-sha256")
        {
            return (401, "unsupported algorithm");
        }

        if (m.Groups["headers"].Value != "host date request-line")
        {
            return (401, "headers must be \"host date request-line\"");
        }

        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(m.Groups["key"].Value), Encoding.UTF8.GetBytes(options.ApiKey)))
        {
            return (401, "unknown api_key");
        }

        byte[] claimed;
        try
        {
            claimed = Convert.FromBase64String(m.Groups["signature"].Value);
        }
        catch (FormatException)
        {
            return (401, "signature is not base64");
        }

        byte[] expected = Sign(options.ApiSecret, host, date);
        if (!CryptographicOperations.FixedTimeEquals(claimed, expected))
        {
            return (401, "HMAC signature does not match");
        }

        if (!DateTimeOffset.TryParseExact(date, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset sent))
        {
            return (401, "date is not an HTTP date");
        }

        TimeSpan skew = (options.Clock.GetUtcNow() - sent).Duration();
        if (skew > options.AllowedSkew)
        {
            return (403, "HMAC signature cannot be verified: date is too far from the server clock");
        }

        return null;
    }

    /// <summary>HMAC-SHA256 of the signature origin for <paramref name="host"/> and <paramref name="date"/>.</summary>
    public static byte[] Sign(string secret, string host, string date)
    {
        string origin = "host: " + host + "\ndate: " + date + "\nGET " + Path + " HTTP/1.1";
        return HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(origin));
    }

    /// <summary>Splits a raw query; '+' stays '+' (base64), only percent escapes are decoded. Null on duplicates.</summary>
    private static Dictionary<string, string>? ParseQuery(string? raw)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(raw))
        {
            return result;
        }

        foreach (string part in raw.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            string name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            string value = eq < 0 ? string.Empty : Uri.UnescapeDataString(part[(eq + 1)..]);
            if (!result.TryAdd(name, value))
            {
                return null;
            }
        }

        return result;
    }

    [GeneratedRegex("^api_key=\"(?<key>[^\"]*)\", algorithm=\"(?<algorithm>[^\"]*)\", headers=\"(?<headers>[^\"]*)\", signature=\"(?<signature>[^\"]*)\"$")]
    private static partial Regex AuthorizationPattern();
}
