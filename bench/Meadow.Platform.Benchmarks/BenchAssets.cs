namespace Meadow.Platform.Benchmarks;

/// <summary>Where the models and photos scripts/setup.sh installs are: models/ and tests/photos/ of the repository.</summary>
internal static class BenchAssets
{
    public static string RepoRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Meadow.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run from inside the repository; scripts/setup.sh installs the models into models/");
    }
}
