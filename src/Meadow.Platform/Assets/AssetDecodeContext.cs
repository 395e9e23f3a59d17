using Meadow.Engine.Serialization;

namespace Meadow.Platform.Assets;

/// <summary>What a decoder gets: the asset, its bytes, the type the caller asked for, and a resolver for other assets of the package.</summary>
public sealed class AssetDecodeContext
{
    internal AssetDecodeContext(string location, AssetKind kind, byte[] bytes, Type requestedType, IAssetResolver resolver)
    {
        Location = location;
        Kind = kind;
        Bytes = bytes;
        RequestedType = requestedType;
        Resolver = resolver;
    }

    public string Location { get; }

    public AssetKind Kind { get; }

    public byte[] Bytes { get; }

    public Type RequestedType { get; }

    /// <summary>Loads other assets of the same package by address (they stay loaded while this asset is).</summary>
    public IAssetResolver Resolver { get; }

    /// <summary>The bytes as UTF-8 text without a byte-order mark.</summary>
    public string Text => new TextAsset(Location, Bytes).Text;
}
