namespace Meadow.Engine;

/// <summary>Shortcuts to the current player's <see cref="FrameTasks"/> and frame-time cancellation.</summary>
public static class Frames
{
    public static Task NextFrame(CancellationToken cancellation = default) => Player.Current.Tasks.NextFrame(cancellation);

    public static Task Delay(float seconds, bool realtime = false, CancellationToken cancellation = default) =>
        Player.Current.Tasks.Delay(seconds, realtime, cancellation);

    public static Task WaitUntil(Func<bool> predicate, CancellationToken cancellation = default) =>
        Player.Current.Tasks.WaitUntil(predicate, cancellation);

    /// <summary>A source that cancels after <paramref name="seconds"/> of scaled frame delta time.</summary>
    public static CancellationTokenSource CancelAfter(float seconds) => Player.Current.CancelAfterFrameTime(seconds);

    /// <summary>Queues <paramref name="action"/> to run on the main thread in the continuation phase; callable from any thread.</summary>
    public static void PostToMainThread(this Player player, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        player.SyncContext.Post(static s => ((Action)s!)(), action);
    }
}
