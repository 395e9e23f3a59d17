using Meadow.Platform.Perception;
using StbImageSharp;

namespace Meadow.Testing;

/// <summary>The trained models and real photos scripts/setup.sh installs (models/, tests/photos/ of the repository).</summary>
internal static class TestAssets
{
    private static readonly Lazy<string> s_root = new(() =>
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Meadow.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Meadow.slnx) is not above the test binaries");
    });

    public static string ModelFolder => Path.Combine(s_root.Value, "models");

    /// <summary>The models the App ships in its built-in content (beside the installed ones at run time).</summary>
    public static string ShippedModelFolder => Path.Combine(s_root.Value, "src", "Meadow.App", "BuiltinContent", "vistrel");

    /// <summary>The path of an installed model; fails with what to run when set-up has not installed it.</summary>
    public static string Model(string name)
    {
        string path = Path.Combine(ModelFolder, name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{path} is missing: run scripts/setup.sh", path);
    }

    /// <summary>The folder set-up installs the test photos into.</summary>
    public static string PhotoFolder => Path.Combine(s_root.Value, "tests", "photos");

    /// <summary>A photo as an RGB frame.</summary>
    public static ImageFrame Photo(string name)
    {
        string path = Path.Combine(PhotoFolder, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} is missing: run scripts/setup.sh", path);
        }

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new ImageFrame(ImageFormat.Srgb, image.Width, image.Height, image.Data);
    }

    /// <summary>Resolves model names in <see cref="ModelFolder"/>, as a graph runner's asset loader does.</summary>
    public static string? Resolve(string name)
    {
        string path = Path.Combine(ModelFolder, name);
        return File.Exists(path) ? path : null;
    }
}
