using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Meadow.ContentServer;

/// <summary>How a content server listens.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The address to bind; loopback unless <see cref="AllowRemote"/> is set.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Must be set to bind anything but loopback.</summary>
    public bool AllowRemote { get; init; }

    /// <summary>Serves HTTPS with this certificate (with its private key); plain HTTP without one (loopback only).</summary>
    public X509Certificate2? Certificate { get; init; }
}
