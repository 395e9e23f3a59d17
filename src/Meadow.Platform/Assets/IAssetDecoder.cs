namespace Meadow.Platform.Assets;

/// <summary>Makes an asset object from its bytes. Main thread (objects made here belong to the player).</summary>
public interface IAssetDecoder
{
    /// <summary>The asset; throw for content that cannot be read (the load then fails with the message).</summary>
    object Decode(AssetDecodeContext context);
}
