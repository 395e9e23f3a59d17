namespace Meadow.ContentServer;

/// <summary>
/// A fault the server plays on the requests of one path (for tests): a delay before answering, a forced status,
/// a body cut off (connection dropped) or stalled after some bytes, or one byte of the body flipped.
/// </summary>
public sealed record PathFault
{
    public TimeSpan Delay { get; init; }

    public int? Status { get; init; }

    /// <summary>Drops the connection after this many body bytes (the declared length stays the full one).</summary>
    public long? CutOffAfter { get; init; }

    /// <summary>Sends this many body bytes, then sends nothing more until the client gives up.</summary>
    public long? StallAfter { get; init; }

    /// <summary>Flips a byte in the middle of the body.</summary>
    public bool Corrupt { get; init; }
}
