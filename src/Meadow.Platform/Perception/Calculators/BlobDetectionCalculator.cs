/*
 * Runs BlobFinder on each image with the options read once in Open.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>IMAGE → DETECTIONS (a list, largest first): bright or skin-coloured regions, see <see cref="BlobFinder"/>.</summary>
internal sealed class BlobDetectionCalculator : Calculator
{
    private BlobDetectionOptions _options = new();

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "DETECTIONS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<BlobDetectionOptions>();
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        // Without an image there is no output packet; an image in which no region qualifies still
        // outputs an empty list, so later nodes can tell the two cases apart.
        if (image is not null)
        {
            context.Output("DETECTIONS", BlobFinder.Find(image, _options));
        }

        return Status.Ok;
    }
}
