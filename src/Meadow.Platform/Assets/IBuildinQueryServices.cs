namespace Meadow.Platform.Assets;

/// <summary>Supplied by the host: whether the built-in copy holds a bundle file. Called on the main thread and on workers.</summary>
public interface IBuildinQueryServices
{
    /// <summary>True when the built-in copy of <paramref name="packageName"/> has <paramref name="fileName"/> with CRC text <paramref name="fileCRC"/>.</summary>
    bool Query(string packageName, string fileName, string fileCRC);
}
