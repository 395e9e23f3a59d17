/*
 * Regenerates the templates under the given folder or content/assets, returning 2 unwritten if it
 * is missing.
 */
using Meadow.ContentGen;

string root = args.Length > 0 ? args[0] : Path.Combine("content", "assets");
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"No content folder {root}.");
    return 2;
}

foreach (string location in ContentTemplates.WriteAll(root))
{
    Console.WriteLine("wrote " + location);
}

return 0;
