using System.Net;

namespace Meadow.Platform.Net;

/// <summary>
/// A failure of a <see cref="WebSocketClient"/>. When the server refused the upgrade, <see cref="HttpStatus"/> and
/// <see cref="HttpReason"/> give its answer. <see cref="Message"/> never contains the connection's URL, and the
/// exception itself is not handed on, since its text may (a signed URL is a credential).
/// </summary>
public sealed record WebSocketClientError(string Message, HttpStatusCode? HttpStatus, string? HttpReason)
{
    public bool HasHttpResponse => HttpStatus is not null;
}
