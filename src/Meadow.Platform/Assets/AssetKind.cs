namespace Meadow.Platform.Assets;

/// <summary>What an asset in a bundle is, which decides how a load turns its bytes into an object.</summary>
public enum AssetKind
{
    /// <summary>A text asset: exact raw bytes plus the text read as UTF-8.</summary>
    Text = 0,

    /// <summary>A raw file: bytes only.</summary>
    Raw = 1,

    /// <summary>An object template (a detached scene-object tree).</summary>
    Template = 2,

    /// <summary>A scene: a template whose root's children become the scene's roots.</summary>
    Scene = 3,

    /// <summary>A data asset read from the data JSON format.</summary>
    Data = 4,

    /// <summary>A sprite atlas (sprites by name).</summary>
    SpriteAtlas = 5,

    /// <summary>An image (PNG or JPEG).</summary>
    Texture = 6,
}
