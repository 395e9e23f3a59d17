namespace Halvren.AssetPacker;

/// <summary>An image file queued for packing and the id its sprite will have.</summary>
public sealed class TextureToPack
{
    public string file;
    public string id;

    public TextureToPack(string file, string id)
    {
        this.file = file;
        this.id = id;
    }
}
