/*
 * Resolves paths at run time from the source path recorded at compile time, so the tests need the
 * source tree on disk.
 */
using System.Runtime.CompilerServices;

namespace Meadow.Host.Tests.config;

/// <summary>Finds the committed fixtures and content files from this source file's place in the repository.</summary>
internal static class ConfigFixtures
{
    public static string Folder { get; } = Path.Combine(Here(), "fixtures");

    /// <summary>
    /// When no parent holds Meadow.slnx, the throw fails the type's initialization, and Folder and
    /// Read become unusable too.
    /// </summary>
    public static string RepositoryRoot { get; } = FindRoot(Here());

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    private static string FindRoot(string from)
    {
        for (DirectoryInfo? d = new(from); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Meadow.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException($"No Meadow.slnx above {from}.");
    }
}
