/*
 * Guesses a file's MIME type from its name alone, never its content, and tests it against the
 * filters; the picker in AndroidRuntime offers the first file that passes both this test and its
 * folder check.
 */
namespace Meadow.Platform.Android;

/// <summary>File-name extension to MIME type, for the picker's filters (the kinds a phone gallery holds).</summary>
internal static class MimeTypes
{
    /// <summary>
    /// Keys keep the leading dot because Path.GetExtension returns it; ignoring case lets ".JPG"
    /// find ".jpg".
    /// </summary>
    private static readonly Dictionary<string, string> s_byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".gif"] = "image/gif",
        [".bmp"] = "image/bmp",
        [".webp"] = "image/webp",
        [".heic"] = "image/heic",
        [".mp4"] = "video/mp4",
        [".m4v"] = "video/mp4",
        [".mov"] = "video/quicktime",
        [".webm"] = "video/webm",
        [".mkv"] = "video/x-matroska",
        [".3gp"] = "video/3gpp",
        [".avi"] = "video/x-msvideo",
    };

    public static string Of(string path) =>
        s_byExtension.GetValueOrDefault(Path.GetExtension(path), "application/octet-stream");

    /// <summary>Whether <paramref name="mime"/> matches one of the patterns ("type/*", "*/*" or exact).</summary>
    public static bool Matches(string mime, IReadOnlyList<string> patterns)
    {
        foreach (string pattern in patterns)
        {
            if (pattern == "*/*" || string.Equals(pattern, mime, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (pattern.EndsWith("/*", StringComparison.Ordinal)
                && mime.StartsWith(pattern.AsSpan(0, pattern.Length - 1), StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
