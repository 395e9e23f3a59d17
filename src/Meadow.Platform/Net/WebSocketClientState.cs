namespace Meadow.Platform.Net;

public enum WebSocketClientState
{
    /// <summary>Made; <see cref="WebSocketClient.Connect"/> not called yet.</summary>
    Created,
    Connecting,
    Open,
    Closing,
    Closed,
}
