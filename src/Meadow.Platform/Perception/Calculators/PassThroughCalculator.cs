/*
 * Copies values from inputs to outputs paired by position in the node's stream lists, so tags may
 * differ between the two sides.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>Forwards input n to output n unchanged.</summary>
internal sealed class PassThroughCalculator : Calculator
{
    public override Status Validate(NodeConfig node) =>
        node.InputStream.Count == node.OutputStream.Count
            ? Status.Ok
            : Status.InvalidArgument($"Node {node} needs as many output streams as input streams");

    public override Status Process(CalculatorContext context)
    {
        // Indexing OutputSpecs with the input's position relies on the equal counts checked in
        // Validate.
        for (int i = 0; i < context.InputSpecs.Count; i++)
        {
            StreamSpec input = context.InputSpecs[i];
            StreamSpec output = context.OutputSpecs[i];
            // An input without a packet sends nothing on its output.
            if (context.Input(input.Tag, input.Index)?.BoxedValue is { } value)
            {
                context.Output(output.Tag, value, output.Index);
            }
        }

        return Status.Ok;
    }
}
