using System.Diagnostics;

namespace Meadow.Tests;

/// <summary>
/// Folders and files that cannot be written or read, for tests of what code does with them. Root ignores
/// permission bits, so as root a folder is made read-only with the immutable attribute, and a file is made
/// unreadable by putting a folder in its place.
/// </summary>
internal static class FileFaults
{
    public static bool IsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Makes <paramref name="dir"/> refuse new, renamed and deleted entries until disposed.</summary>
    public static IDisposable ReadOnlyFolder(string dir)
    {
        if (IsRoot)
        {
            Run("chattr", "+i", dir);
            return new Undo(() => Run("chattr", "-i", dir));
        }

        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new Undo(() => File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
    }

    /// <summary>Makes the file at <paramref name="path"/> fail to open for reading (its content is lost as root).</summary>
    public static void UnreadableFile(string path)
    {
        if (IsRoot)
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
    }

    /// <summary>Makes the folder at <paramref name="dir"/> fail to be listed (as root: a link that loops in its place).</summary>
    public static void UnreadableFolder(string dir)
    {
        if (IsRoot)
        {
            Directory.Delete(dir, recursive: true);
            File.CreateSymbolicLink(dir, Path.GetFileName(dir));
        }
        else
        {
            File.SetUnixFileMode(dir, UnixFileMode.None);
        }
    }

    private static void Run(string file, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error}");
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
