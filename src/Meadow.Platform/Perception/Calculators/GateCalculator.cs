/*
 * Passes its untagged inputs through at the timestamps where ALLOW is true, and outputs nothing at
 * the others.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>Forwards the untagged inputs to the untagged outputs of the same index while ALLOW is true at that timestamp.</summary>
internal sealed class GateCalculator : Calculator
{
    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "ALLOW");
        int inputs = node.InputStream.Count(s => StreamSpec.Parse(s).Tag.Length == 0);
        int outputs = node.OutputStream.Count(s => StreamSpec.Parse(s).Tag.Length == 0);
        // A missing ALLOW is reported before a count mismatch. Counts must agree because Process
        // pairs streams by index.
        return !status.IsOk ? status
            : inputs == outputs ? Status.Ok
            : Status.InvalidArgument($"Node {node} gates {inputs} input streams into {outputs} output streams; give one output per input");
    }

    public override Status Process(CalculatorContext context)
    {
        if (!context.InputValue<bool>("ALLOW"))
        {
            return Status.Ok;
        }

        int inputs = context.InputCount(string.Empty);
        for (int i = 0; i < inputs; i++)
        {
            // An input without a packet is skipped on its own and the others keep their index: if
            // only input 1 has a value, only output 1 gets one.
            if (context.Input(string.Empty, i)?.BoxedValue is { } value)
            {
                context.Output(string.Empty, value, i);
            }
        }

        return Status.Ok;
    }
}
