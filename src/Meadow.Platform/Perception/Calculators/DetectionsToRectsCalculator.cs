/*
 * Turns each detection's box into a rect with the same centre, resized by the region options. The
 * single and list inputs are handled independently, so one call to Process may output both, either
 * or neither.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>DETECTION → NORM_RECT, DETECTIONS → NORM_RECTS: the box, scaled about its centre by the region options.</summary>
internal sealed class DetectionsToRectsCalculator : Calculator
{
    private RegionOptions _options = new();

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "DETECTION", "DETECTIONS");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "NORM_RECT", "NORM_RECTS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<RegionOptions>();
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        if (context.InputValue<Detection>("DETECTION") is { } one)
        {
            context.Output("NORM_RECT", ToRect(one, _options));
        }

        if (context.InputValue<List<Detection>>("DETECTIONS") is { } many)
        {
            context.Output("NORM_RECTS", many.Select(d => ToRect(d, _options)).ToList());
        }

        return Status.Ok;
    }

    /// <summary>
    /// Scaling keeps the centre, so a large scale can carry the rect past the image's edge. With
    /// Square the longer scaled side is used for both: 0.2 x 0.4 at scale 1.5 becomes 0.3 x 0.6,
    /// then 0.6 x 0.6.
    /// </summary>
    internal static NormalizedRect ToRect(Detection d, RegionOptions options)
    {
        float w = d.Width * options.Scale;
        float h = d.Height * options.Scale;
        if (options.Square)
        {
            w = h = Math.Max(w, h);
        }

        return new NormalizedRect(d.XCenter, d.YCenter, w, h);
    }
}
