/*
 * Runs the template generator into a temporary folder and compares each file it reports with the
 * shipped one. A change to the generator or to a shipped template therefore fails here until the
 * two agree again.
 */
using Meadow.ContentGen;

namespace Meadow.Tools.Tests.ContentGen;

public sealed class ContentTemplatesTest
{
    /// <summary>
    /// The source folder is read from assembly metadata; Single throws if the entry is missing or
    /// appears twice.
    /// </summary>
    private static string ContentSource => typeof(ContentTemplatesTest).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>()
        .Single(a => a.Key == "ContentSource").Value!;

    [Fact]
    public void The_shipped_templates_are_what_the_generator_writes()
    {
        string dir = Directory.CreateTempSubdirectory("meadow-contentgen-").FullName;
        try
        {
            IReadOnlyList<string> written = ContentTemplates.WriteAll(dir);
            // An empty list would let the loop below pass without comparing anything.
            Assert.NotEmpty(written);
            foreach (string location in written)
            {
                string shipped = Path.Combine(ContentSource, location);
                Assert.True(File.Exists(shipped), $"content/assets lacks {location}; run tools/Meadow.ContentGen.");
                Assert.True(
                    File.ReadAllText(Path.Combine(dir, location)) == File.ReadAllText(shipped),
                    $"content/assets/{location} differs from what tools/Meadow.ContentGen writes; run it to regenerate.");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
