using System.Text.Json;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>The simulation build: a simulated manifest over the source content folder, for the editor simulation play mode.</summary>
public static class EditorSimulateModeHelper
{
    /// <summary>
    /// Scans the source content folder (<see cref="AssetBundleSettings.EditorContentRoot"/>, else the nearest
    /// "content/assets" above the application) and writes the simulated manifest of <paramref name="packageName"/>
    /// into the cache folder; returns its path. Main thread (the current player's manager).
    /// </summary>
    public static string SimulateBuild(string buildPipelineName, string packageName)
    {
        AssetSystem system = AssetBundles.System;
        ContentNames.RequirePackageName(packageName);
        string source = system.Settings.EditorContentRoot ?? FindContentRoot()
            ?? throw new DirectoryNotFoundException("No content/assets folder found above the application.");
        source = Path.GetFullPath(source);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("package", packageName);
            w.WriteString("pipeline", buildPipelineName);
            w.WriteString("sourceRoot", source);
            w.WriteStartArray("assets");
            foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string location = Path.GetRelativePath(source, file).Replace(Path.DirectorySeparatorChar, '/');
                if (!ContentNames.IsValidLocation(location))
                {
                    continue;
                }

                w.WriteStartObject();
                w.WriteString("location", location);
                w.WriteString("kind", AssetKinds.ToName(AssetKinds.FromFileName(location)));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        string path = ContentNames.ResolveUnder(system.CacheRoot, "Simulate", packageName + ".simulated.json");
        AtomicFile.WriteAllBytes(path, buffer.ToArray());
        return path;
    }

    private static string? FindContentRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
