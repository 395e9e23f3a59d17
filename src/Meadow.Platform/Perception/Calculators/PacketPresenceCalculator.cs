/*
 * Turns the presence or absence of a packet into a boolean that is sent on each Process call,
 * whatever the packet holds.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>Reports on PRESENCE, at every timestamp, whether PACKET had a packet.</summary>
internal sealed class PacketPresenceCalculator : Calculator
{
    /// <summary>
    /// Sending false depends on Process being called when PACKET is empty, which this requests.
    /// </summary>
    public override bool ProcessesEmptyInputs => true;

    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "PACKET");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "PRESENCE") : status;
    }

    public override Status Process(CalculatorContext context)
    {
        context.Output("PRESENCE", context.Input("PACKET") is not null);
        return Status.Ok;
    }
}
