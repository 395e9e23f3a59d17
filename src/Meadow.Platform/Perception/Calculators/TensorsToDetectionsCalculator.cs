namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// The detection decoder: DETECTIONS (candidates) → DETECTIONS keeping those scoring at least the options'
/// minimum score, best first, at most max_results or the MAX_RESULTS side packet.
/// </summary>
internal sealed class TensorsToDetectionsCalculator : Calculator
{
    private float _minScore;
    private int _max;

    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "DETECTIONS");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "DETECTIONS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        DetectionDecoderOptions options = context.Options<DetectionDecoderOptions>();
        _minScore = options.MinScoreThresh;
        _max = context.SidePacketValue("MAX_RESULTS", options.MaxResults);
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        List<Detection>? candidates = context.InputValue<List<Detection>>("DETECTIONS");
        if (candidates is not null)
        {
            IEnumerable<Detection> kept = candidates.Where(d => d.Score >= _minScore).OrderByDescending(d => d.Score);
            context.Output("DETECTIONS", (_max > 0 ? kept.Take(_max) : kept).Select(d => d.Clone()).ToList());
        }

        return Status.Ok;
    }
}
