namespace Meadow.Platform.Assets;

/// <summary>Removal of cached files the current manifest does not use; <see cref="RemovedCount"/> counts them.</summary>
public sealed class ClearUnusedCacheFilesOperation : AsyncOperationBase
{
    internal ClearUnusedCacheFilesOperation()
    {
    }

    public int RemovedCount { get; internal set; }
}
