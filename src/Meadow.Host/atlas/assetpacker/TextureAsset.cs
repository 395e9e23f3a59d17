namespace Halvren.AssetPacker;

/// <summary>One image on a cached sheet: its rectangle in sheet pixels (origin bottom-left) and its id.</summary>
public sealed class TextureAsset
{
    public int x;
    public int y;
    public int width;
    public int height;
    public string name = string.Empty;
}
