/*
 * Gives each benchmark class a uniquely named folder under the system temp path and removes it
 * again.
 */
namespace Meadow.Platform.Benchmarks;

/// <summary>A temporary folder for one benchmark class, removed at cleanup.</summary>
internal static class BenchFolder
{
    public static string Create(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"meadow-bench-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Delete(string dir)
    {
        try
        {
            // An IOException, such as one for a file still open, is swallowed.
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
