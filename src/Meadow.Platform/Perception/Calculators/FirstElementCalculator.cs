/*
 * Passes on the first item of a list, taking tags and indexes from the node's own stream specs so
 * that any stream names work.
 */
using System.Collections;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>The first element of a list input, on the first output; nothing for an empty list.</summary>
internal sealed class FirstElementCalculator : Calculator
{
    public override Status Validate(NodeConfig node) =>
        node.InputStream.Count == 1 && node.OutputStream.Count == 1
            ? Status.Ok
            : Status.InvalidArgument($"Node {node} needs exactly one input and one output stream");

    public override Status Process(CalculatorContext context)
    {
        StreamSpec input = context.InputSpecs[0];
        StreamSpec output = context.OutputSpecs[0];
        // A missing packet, a value that is not an IList, an empty list or a null first item
        // produces no output.
        if (context.Input(input.Tag, input.Index)?.BoxedValue is IList { Count: > 0 } list && list[0] is { } first)
        {
            context.Output(output.Tag, first, output.Index);
        }

        return Status.Ok;
    }
}
