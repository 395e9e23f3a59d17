namespace Meadow.Platform.Perception;

/// <summary>Receives the packets of one output stream from the graph thread.</summary>
internal interface IPacketSink
{
    void Push(Packet packet);

    void Close();
}
