using System.Diagnostics;

namespace Meadow.Testing;

/// <summary>
/// Folders and files that cannot be written or read, for tests of what code does with them. Root ignores
/// permission bits, so as root a folder is made read-only with the immutable attribute, a file is made
/// unreadable by putting a folder in its place, and an unlistable folder is one of the kernel's.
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

    /// <summary>
    /// A folder that exists but cannot be listed: a new one under <paramref name="parent"/> without permissions, or
    /// as root (who may list any of those) a kernel folder that only its own process may list.
    /// </summary>
    public static string UnreadableFolder(string parent)
    {
        if (!IsRoot)
        {
            string dir = Directory.CreateDirectory(Path.Combine(parent, "unreadable")).FullName;
            File.SetUnixFileMode(dir, UnixFileMode.None);
            return dir;
        }

        const string kernelFolder = "/proc/1/map_files";
        try
        {
            _ = Directory.EnumerateFileSystemEntries(kernelFolder).Any();
        }
        catch (UnauthorizedAccessException)
        {
            return kernelFolder;
        }

        throw new InvalidOperationException($"As root this test needs a folder it cannot list; {kernelFolder} can be listed here.");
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
