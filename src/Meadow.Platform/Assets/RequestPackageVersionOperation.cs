namespace Meadow.Platform.Assets;

/// <summary>A request for the newest package version; <see cref="PackageVersion"/> holds it on success.</summary>
public sealed class RequestPackageVersionOperation : AsyncOperationBase
{
    internal RequestPackageVersionOperation()
    {
    }

    public string PackageVersion { get; internal set; } = string.Empty;
}
