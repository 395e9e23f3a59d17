namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE → MASK: a float mask (0 background .. 1 foreground) from luminance with a soft edge around the
/// threshold; inverted options take dark pixels (hair) as foreground. ENABLE (optional side packet) false
/// turns the output off. Stands in for a segmentation model.
/// </summary>
internal sealed class LuminanceSegmentationCalculator : Calculator
{
    private SegmentationOptions _options = new();
    private bool _enabled = true;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "MASK") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<SegmentationOptions>();
        _enabled = context.SidePacketValue("ENABLE", true);
        return _options.OutputWidth < 0 || _options.OutputHeight < 0
            ? Status.InvalidArgument("output_width and output_height must not be negative")
            : Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is null || !_enabled)
        {
            return Status.Ok;
        }

        int w = _options.OutputWidth > 0 ? _options.OutputWidth : image.Width;
        int h = _options.OutputHeight > 0 ? _options.OutputHeight : image.Height;
        var mask = new ImageFrame(ImageFormat.Vec32F1, w, h);
        Span<float> values = mask.FloatData;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(image.Height - 1, y * image.Height / h);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(image.Width - 1, x * image.Width / w);
                float l = image.Luminance(sx, sy);
                float t = Math.Clamp((l - _options.Threshold + 0.1f) / 0.2f, 0f, 1f);
                values[(y * w) + x] = _options.Invert ? 1f - t : t;
            }
        }

        context.Output("MASK", mask);
        return Status.Ok;
    }
}
