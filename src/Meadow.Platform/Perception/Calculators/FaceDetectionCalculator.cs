namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE → DETECTIONS of faces: skin-coloured or bright regions scoring at least the face-detection options'
/// minimum score. MODEL_TYPE 1 (full range) also keeps small, distant regions.
/// </summary>
internal sealed class FaceDetectionCalculator : Calculator
{
    private float _minScore;
    private int _modelType;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "DETECTIONS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _minScore = context.Options<FaceDetectionOptions>().MinScoreThresh;
        _modelType = context.SidePacketValue("MODEL_TYPE", 0);
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is not null)
        {
            var options = new BlobDetectionOptions { UseSkin = true, Label = "face", MinArea = _modelType == 1 ? 0.0005f : 0.004f, MaxBlobs = 4 };
            context.Output("DETECTIONS", BlobFinder.Find(image, options).Where(d => d.Score >= _minScore).ToList());
        }

        return Status.Ok;
    }
}
