namespace Meadow.Platform.Assets;

/// <summary>An asset of a manifest: its location, kind and the file name of the bundle that holds it.</summary>
public sealed record ManifestAsset(string Location, AssetKind Kind, string Bundle);
