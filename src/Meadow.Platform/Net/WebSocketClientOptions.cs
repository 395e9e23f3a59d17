namespace Meadow.Platform.Net;

/// <summary>Limits and the thread a <see cref="WebSocketClient"/> reports on.</summary>
public sealed record WebSocketClientOptions
{
    /// <summary>
    /// Where events are raised: the engine's main thread through <c>Player.SyncContext</c>, say. Null raises them on
    /// the client's receive thread.
    /// </summary>
    public SynchronizationContext? Context { get; init; }

    /// <summary>A message larger than this (after its fragments are joined) closes the connection with an error.</summary>
    public int MaxMessageBytes { get; init; } = 4 * 1024 * 1024;

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long <see cref="WebSocketClient.CloseAsync"/> waits for the peer's close before aborting.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(3);

    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);
}
