namespace Meadow.Platform.Perception;

/// <summary>The empty packet a stream observed with timestamp bounds hands out when it produced nothing.</summary>
internal sealed class BoundPacket(Timestamp timestamp) : Packet(timestamp)
{
    public override bool IsEmpty => true;

    public override object? BoxedValue => null;
}
