namespace Meadow.Pack;

/// <summary>What <see cref="PackageBuilder.Build"/> is told.</summary>
public sealed record BuildOptions
{
    /// <summary>The source folder whose files become assets under their relative paths ("Assets/_App/...").</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The patch root; the package goes to OutputRoot/Environment/AppVersion/Platform/.</summary>
    public required string OutputRoot { get; init; }

    /// <summary>Where the built-in copy goes (beside the App); null for none.</summary>
    public string? BuiltinFolder { get; init; }

    public string PackageName { get; init; } = "DefaultPackage";

    public required string Version { get; init; }

    public required string AppVersion { get; init; }

    public string Environment { get; init; } = "test";

    public string Platform { get; init; } = "Windows";

    public required string PrivateKeyPem { get; init; }

    public required byte BundleKey { get; init; }
}
