namespace Meadow.Platform.Assets;

/// <summary>A manifest update to a version (fetched, verified and cached as needed).</summary>
public sealed class UpdatePackageManifestOperation : AsyncOperationBase
{
    internal UpdatePackageManifestOperation()
    {
    }
}
