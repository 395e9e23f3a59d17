using System.Text.Json;

namespace Meadow.Platform.Assets;

/// <summary>
/// The manifest of the simulation mode: the source content folder and its assets by location, no bundles, no
/// signature (it is made on this machine from local files). JSON: {"package", "sourceRoot", "assets": [{"location", "kind"}]}.
/// </summary>
internal sealed class SimulatedManifest
{
    public const string Version = "Simulate";

    private readonly Dictionary<string, ManifestAsset> _assets = new(StringComparer.Ordinal);

    private SimulatedManifest(string sourceRoot) => SourceRoot = sourceRoot;

    public string SourceRoot { get; }

    public static SimulatedManifest Load(string path, string packageName)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
        JsonElement root = doc.RootElement;
        if (root.GetProperty("package").GetString() != packageName)
        {
            throw new InvalidDataException($"{path} simulates another package.");
        }

        var manifest = new SimulatedManifest(Path.GetFullPath(root.GetProperty("sourceRoot").GetString()!));
        foreach (JsonElement a in root.GetProperty("assets").EnumerateArray())
        {
            string location = a.GetProperty("location").GetString()!;
            if (ContentNames.IsValidLocation(location) && AssetKinds.TryParse(a.GetProperty("kind").GetString(), out AssetKind kind))
            {
                manifest._assets[location] = new ManifestAsset(location, kind, string.Empty);
            }
        }

        return manifest;
    }

    public bool TryGet(string location, out ManifestAsset asset) => _assets.TryGetValue(location, out asset!);

    public string PathOf(string location) => ContentNames.ResolveUnder(SourceRoot, location.Split('/'));
}
