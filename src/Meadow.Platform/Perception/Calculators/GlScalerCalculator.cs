namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// VIDEO → VIDEO, turned by the ROTATION side packet (optional). With the DESTINATION side packet (a
/// <see cref="GpuBuffer"/>) every result is also written into that buffer, which is how a graph renders
/// straight into a texture the host shows.
/// </summary>
internal sealed class GlScalerCalculator : Calculator
{
    private GpuBuffer? _destination;
    private int _rotation;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "VIDEO", "IMAGE");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "VIDEO", "IMAGE") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _rotation = context.SidePacketValue("ROTATION", 0);
        Packet? destination = context.SidePacket("DESTINATION");
        if (destination is not null && !destination.TryGet(out _destination))
        {
            return Status.InvalidArgument("DESTINATION must be a GPU buffer packet");
        }

        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("VIDEO") ?? context.Input("IMAGE"));
        if (image is null)
        {
            return Status.Ok;
        }

        ImageFrame result = ImageOps.Transform(image, _rotation, false, false);
        if (_destination is not null)
        {
            ImageFrame fitted = ImageOps.Resize(result.Format == _destination.Format ? result : ImageOps.ToRgba(result), _destination.Width, _destination.Height);
            _destination.WriteFrom(fitted);
        }

        context.Output("VIDEO", result);
        context.Output("IMAGE", result);
        return Status.Ok;
    }
}
