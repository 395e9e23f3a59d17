using System.Net.WebSockets;

namespace Meadow.Platform.Net;

/// <summary>How a connection ended: the peer's close status and text, or none when it failed or was aborted.</summary>
public readonly record struct WebSocketClosure(WebSocketCloseStatus? Status, string? Description, bool WasOpen);
