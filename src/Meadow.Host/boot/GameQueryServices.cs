using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

/// <summary>The built-in file query the asset manager calls; answers from <see cref="StreamingAssetsHelper"/>.</summary>
public sealed class GameQueryServices : IBuildinQueryServices
{
    /// <summary>When false a built-in file counts as present by name alone.</summary>
    public static bool CompareFileCRC = false;

    public bool Query(string packageName, string fileName, string fileCRC) => StreamingAssetsHelper.FileExists(packageName, fileName, fileCRC);
}
