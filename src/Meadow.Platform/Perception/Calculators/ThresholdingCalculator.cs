/*
 * Turns a score stream into a yes/no stream: Open reads the threshold from the options once and
 * Process compares each arriving score with it.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>FLOAT → FLAG: true when the score is at least the options' threshold.</summary>
internal sealed class ThresholdingCalculator : Calculator
{
    private double _threshold;

    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "FLOAT");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "FLAG") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _threshold = context.Options<ThresholdingOptions>().Threshold;
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        // With no packet, or one that does not hold a float, nothing is sent and the status is
        // still Ok.
        if (context.Input("FLOAT") is { } packet && packet.TryGet(out float score))
        {
            context.Output("FLAG", score >= _threshold);
        }

        return Status.Ok;
    }
}
