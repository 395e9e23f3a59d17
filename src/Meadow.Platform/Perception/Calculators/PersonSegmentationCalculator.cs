using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE + FACES → MASK: a person mask (0 .. 1, the input's size or the options' size). A salient-object model
/// (ONNX, square RGB input) finds the foreground; only foreground regions that hold a detected face of the same
/// frame are kept (<see cref="PersonGate"/>), so a picture without a person gives an empty mask (a frame without
/// faces gets it at once, the model not run). When the graph's
/// reader wants the newest frame, the model runs on a worker thread: a frame that arrives while it is busy
/// replaces the one waiting, and the last finished mask is sent at every timestamp until the next is ready.
/// Otherwise each frame's mask is computed in turn on the graph thread. SEGMENTATION (optional) carries the same
/// mask unless the ENABLE side packet is false.
/// </summary>
internal sealed class PersonSegmentationCalculator : Calculator, IDisposable
{
    private PersonSegmentationOptions _options = new();
    private OnnxModel? _model;
    private LatestFrameWorker<Job, ImageFrame>? _worker;
    private float[] _input = [];
    private float[] _output = [];
    private int _side;
    private bool _enabled = true;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        status = status.IsOk ? Require(node, node.InputStream, "input stream", "FACES") : status;
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "MASK") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<PersonSegmentationOptions>();
        _enabled = context.SidePacketValue("ENABLE", true);
        if (_options.OutputWidth < 0 || _options.OutputHeight < 0 || _options.Std == 0f)
        {
            return Status.InvalidArgument("output_width and output_height must not be negative and std must not be 0");
        }

        _model = OnnxModel.Load(context.ModelFile(_options.Model), _options.NumThreads);
        IReadOnlyList<int> input = _model.InputShape;
        IReadOnlyList<int> output = _model.OutputShape(_options.OutputName);
        if (input.Count != 4 || input[0] != 1 || input[1] != 3 || input[2] != input[3]
            || output.Aggregate(1, (a, d) => a * d) != input[2] * input[3])
        {
            Dispose();
            return Status.InvalidArgument($"Model \"{_options.Model}\" takes [{string.Join(",", input)}] and gives [{string.Join(",", output)}]; a square RGB picture in and one mask plane of its size out are expected");
        }

        _side = input[2];
        _input = new float[_model.InputLength];
        _output = new float[_side * _side];
        if (context.LatestFrameWins)
        {
            _worker = new LatestFrameWorker<Job, ImageFrame>(Segment, "person-segmentation");
        }

        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is null || _model is null)
        {
            return Status.Ok;
        }

        var job = new Job(image, context.InputValue<List<Detection>>("FACES") ?? []);
        ImageFrame? mask = null;
        if (job.Faces.Count == 0)
        {
            // No face, no person: the mask is empty whatever the model would find.
            mask = new ImageFrame(ImageFormat.Vec32F1, Width(image), Height(image));
        }
        else if (_worker is null)
        {
            mask = Segment(job);
        }
        else
        {
            _worker.Submit(job);
            mask = _worker.Latest;
        }

        if (mask is not null)
        {
            context.Output("MASK", mask);
            if (_enabled)
            {
                context.Output("SEGMENTATION", mask);
            }
        }

        return Status.Ok;
    }

    public void Dispose()
    {
        _worker?.Dispose();
        _worker = null;
        _model?.Dispose();
        _model = null;
    }

    /// <summary>Runs the model and the gate on one frame. One caller at a time (the graph thread or the worker).</summary>
    private ImageFrame Segment(Job job)
    {
        OnnxModel model = _model ?? throw new ObjectDisposedException(nameof(PersonSegmentationCalculator));
        ImageTensor.FillPlanarRgb(job.Image, _side, _side, _options.Mean, _options.Std, _input);
        model.Run(_input, _options.OutputName, _output);
        int width = Width(job.Image);
        int height = Height(job.Image);
        return PersonGate.Apply(_output, _side, _side, job.Faces)
            ? ImageTensor.ScaleMask(_output, _side, _side, width, height)
            : new ImageFrame(ImageFormat.Vec32F1, width, height);
    }

    private int Width(ImageFrame image) => _options.OutputWidth > 0 ? _options.OutputWidth : image.Width;

    private int Height(ImageFrame image) => _options.OutputHeight > 0 ? _options.OutputHeight : image.Height;

    private sealed record Job(ImageFrame Image, List<Detection> Faces);
}
