using System.Text.RegularExpressions;

namespace Meadow.Platform.Assets;

/// <summary>
/// The strict name rules for everything a server, a manifest or a content folder can name: package names,
/// versions, bundle file names and asset locations. A name that fails is refused before it reaches a path or
/// a URL, and <see cref="ResolveUnder"/> checks once more that a joined path stays under its root. Thread-safe.
/// </summary>
public static partial class ContentNames
{
    public const int MaxFileNameLength = 128;

    public const int MaxLocationLength = 260;

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,63}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex PackagePattern();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]{0,63}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]{0,127}\\z", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();

    [GeneratedRegex("^[A-Za-z0-9_@()+-][A-Za-z0-9_@()+ .-]*\\z", RegexOptions.CultureInvariant)]
    private static partial Regex LocationSegmentPattern();

    public static bool IsValidPackageName(string? name) => name is not null && PackagePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    public static bool IsValidVersion(string? version) => version is not null && VersionPattern().IsMatch(version) && !version.Contains("..", StringComparison.Ordinal);

    /// <summary>A bundle or manifest file name: one path segment, no "..", no separators.</summary>
    public static bool IsValidFileName(string? name) =>
        name is not null && FileNamePattern().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>An asset location: '/'-separated segments, none empty, "." or "..", no backslash, no rooted path.</summary>
    public static bool IsValidLocation(string? location)
    {
        if (string.IsNullOrEmpty(location) || location.Length > MaxLocationLength)
        {
            return false;
        }

        foreach (string segment in location.Split('/'))
        {
            if (segment.Length == 0 || segment.Contains("..", StringComparison.Ordinal) || segment.EndsWith(' ') || segment.EndsWith('.')
                || !LocationSegmentPattern().IsMatch(segment))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Throws unless <paramref name="name"/> is a valid file name; <paramref name="what"/> names it in the message.</summary>
    public static string RequireFileName(string? name, string what) =>
        IsValidFileName(name) ? name! : throw new InvalidDataException($"Refused {what} name '{Printable(name)}': not a plain file name.");

    public static string RequireVersion(string? version) =>
        IsValidVersion(version) ? version! : throw new InvalidDataException($"Refused package version '{Printable(version)}'.");

    public static string RequirePackageName(string? name) =>
        IsValidPackageName(name) ? name! : throw new ArgumentException($"Refused package name '{Printable(name)}'.", nameof(name));

    /// <summary>
    /// Joins <paramref name="relative"/> (segments checked by the callers' rules) to <paramref name="root"/> and
    /// throws when the full path leaves the root (a link trick, an odd separator), the last line of defence.
    /// </summary>
    public static string ResolveUnder(string root, params string[] relative)
    {
        string fullRoot = Path.GetFullPath(root);
        string path = Path.GetFullPath(Path.Combine([fullRoot, .. relative]));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Refused path '{Printable(string.Join('/', relative))}': it leaves {fullRoot}.");
        }

        return path;
    }

    /// <summary>A name as it may appear in a log line: cut short, control characters shown as '?'.</summary>
    public static string Printable(string? name)
    {
        if (name is null)
        {
            return "(null)";
        }

        string cut = name.Length > 80 ? name[..80] + "..." : name;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++)
            {
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
            }
        });
    }
}
