using Meadow.Platform.Assets;

namespace Meadow.Pack;

/// <summary>What a build wrote.</summary>
public sealed record PackResult(PackageManifest Manifest, string PlatformFolder, string? BuiltinPackageFolder);
