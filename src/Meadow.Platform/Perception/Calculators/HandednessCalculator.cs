namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// NORM_RECTS → HANDEDNESS: one classification list per hand. Without a model the side of the image tells:
/// a hand on the image's left is taken as the subject's right hand (the camera faces the subject).
/// </summary>
internal sealed class HandednessCalculator : Calculator
{
    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "NORM_RECTS");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "HANDEDNESS") : status;
    }

    public override Status Process(CalculatorContext context)
    {
        if (context.InputValue<List<NormalizedRect>>("NORM_RECTS") is { } rects)
        {
            context.Output("HANDEDNESS", rects.Select(r =>
            {
                var list = new ClassificationList();
                bool right = r.XCenter < 0.5f;
                list.Classification.Add(new Classification(right ? 1 : 0, 0.5f + Math.Abs(r.XCenter - 0.5f), right ? "Right" : "Left"));
                return list;
            }).ToList());
        }

        return Status.Ok;
    }
}
