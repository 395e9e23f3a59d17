namespace Meadow.Platform.Assets;

/// <summary>A bundle load running on a worker thread; done when <see cref="Task"/> is.</summary>
public sealed class BundleLoadRequest
{
    internal BundleLoadRequest(Task<BundleArchive> task) => Task = task;

    public Task<BundleArchive> Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>The loaded bundle, or null while loading or after a failure.</summary>
    public BundleArchive? Bundle => Task.IsCompletedSuccessfully ? Task.Result : null;
}
