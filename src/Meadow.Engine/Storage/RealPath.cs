namespace Meadow.Engine;

/// <summary>
/// Where a path really leads once every symbolic link on the way (folders and the last name alike) is followed,
/// for checks that a file stays inside a folder. Components that do not exist are kept as written.
/// </summary>
public static class RealPath
{
    private const int MaxLinks = 40;

    /// <summary>The absolute path with every link followed; throws <see cref="IOException"/> for a link loop.</summary>
    public static string Of(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(Split(full[current.Length..]).Reverse());
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException($"Too many symbolic links resolving {path}.");
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            foreach (string t in Split(target).Reverse())
            {
                pending.Push(t);
            }
        }

        return current;
    }

    /// <summary>True when <paramref name="path"/>, links followed, is <paramref name="folder"/> (links followed) or lies under it.</summary>
    public static bool IsInside(string folder, string path)
    {
        string root = Of(folder);
        string real = Of(path);
        return real == root || real.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string[] Split(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
