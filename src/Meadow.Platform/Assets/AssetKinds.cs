namespace Meadow.Platform.Assets;

/// <summary>The names kinds have in manifests and the rule the pack tool uses to pick a kind from a file name.</summary>
public static class AssetKinds
{
    public static string ToName(AssetKind kind) => kind switch
    {
        AssetKind.Text => "text",
        AssetKind.Raw => "raw",
        AssetKind.Template => "template",
        AssetKind.Scene => "scene",
        AssetKind.Data => "data",
        AssetKind.SpriteAtlas => "spriteatlas",
        AssetKind.Texture => "texture",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown asset kind."),
    };

    public static bool TryParse(string? name, out AssetKind kind)
    {
        switch (name)
        {
            case "text": kind = AssetKind.Text; return true;
            case "raw": kind = AssetKind.Raw; return true;
            case "template": kind = AssetKind.Template; return true;
            case "scene": kind = AssetKind.Scene; return true;
            case "data": kind = AssetKind.Data; return true;
            case "spriteatlas": kind = AssetKind.SpriteAtlas; return true;
            case "texture": kind = AssetKind.Texture; return true;
            default: kind = default; return false;
        }
    }

    /// <summary>
    /// The kind of a content file by its extension: .txt/.json/.bytes/.csv/.xml text, .prefab template, .scene
    /// scene, .asset data, .spriteatlas sprite atlas, .png/.jpg/.jpeg texture, anything else raw.
    /// </summary>
    public static AssetKind FromFileName(string fileName)
    {
        string ext = Path.GetExtension(fileName).ToLowerInvariant();
        return ext switch
        {
            ".txt" or ".json" or ".bytes" or ".csv" or ".xml" => AssetKind.Text,
            ".prefab" => AssetKind.Template,
            ".scene" => AssetKind.Scene,
            ".asset" => AssetKind.Data,
            ".spriteatlas" => AssetKind.SpriteAtlas,
            ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
            _ => AssetKind.Raw,
        };
    }
}
