using Meadow.Engine;
using Meadow.Platform.Assets;

namespace Meadow.Pack;

/// <summary>Writes a new manifest signing pair: the private key readable by its owner only, never inside a git work tree.</summary>
public static class KeyGenerator
{
    public static void Generate(string privatePath, string publicPath)
    {
        string full = Path.GetFullPath(privatePath);
        if (InsideWorkTree(full) is { } tree)
        {
            throw new ArgumentException($"Refused: the private key would lie inside the git work tree {tree}; keep it outside the repository.");
        }

        if (File.Exists(full))
        {
            throw new IOException($"{full} exists; a signing key is never overwritten.");
        }

        (string privatePem, string publicPem) = ManifestSignature.CreateKeyPair();
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        // Written whole under a temp name, then moved into place without overwriting: a crash never leaves a
        // truncated key that later runs would refuse to replace.
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(privatePem));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: false);
        }
        catch
        {
            AtomicFile.TryDelete(temp);
            throw;
        }

        AtomicFile.WriteAllText(publicPath, publicPem);
    }

    private static string? InsideWorkTree(string path)
    {
        for (DirectoryInfo? dir = new FileInfo(path).Directory; dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
