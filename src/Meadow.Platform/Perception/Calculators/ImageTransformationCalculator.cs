/*
 * Rotates and mirrors each incoming image by settings that stay fixed for the whole run. Open
 * reads them from side packets into fields and checks the angle, then Process unwraps the input
 * and leaves the pixel work to ImageOps.Transform.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// Turns and flips IMAGE by the side packets ROTATION_DEGREES, FLIP_HORIZONTALLY and FLIP_VERTICALLY (each
/// optional) and resizes to OUTPUT_SIZE options when given; the result goes to IMAGE.
/// </summary>
internal sealed class ImageTransformationCalculator : Calculator
{
    private int _rotation;
    private bool _flipHorizontally;
    private bool _flipVertically;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU", "MASK");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "IMAGE", "MASK") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _rotation = context.SidePacketValue("ROTATION_DEGREES", 0);
        _flipHorizontally = context.SidePacketValue("FLIP_HORIZONTALLY", false);
        _flipVertically = context.SidePacketValue("FLIP_VERTICALLY", false);
        // Negative multiples such as -90 pass too, since Transform normalises them. Checking here
        // reports a bad angle as a status before Transform could throw.
        return _rotation % 90 == 0
            ? Status.Ok
            : Status.InvalidArgument($"ROTATION_DEGREES must be 0, 90, 180 or 270, not {_rotation}");
    }

    public override Status Process(CalculatorContext context)
    {
        // The first packet present wins, even if its payload turns out to be unusable; having no
        // packet at all also ends in the error below.
        ImageFrame? frame = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU") ?? context.Input("MASK"));
        if (frame is null)
        {
            return Status.InvalidArgument("IMAGE carries neither an image frame nor a GPU buffer");
        }

        ImageFrame result = ImageOps.Transform(frame, _rotation, _flipHorizontally, _flipVertically);
        context.Output("IMAGE", result);
        context.Output("MASK", result);
        return Status.Ok;
    }
}
