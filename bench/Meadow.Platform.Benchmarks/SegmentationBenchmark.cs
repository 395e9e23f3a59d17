using BenchmarkDotNet.Attributes;
using Meadow.Platform.Perception;
using Meadow.Platform.Perception.Inference;
using Microsoft.ML.OnnxRuntime;
using StbImageSharp;

namespace Meadow.Platform.Benchmarks;

/// <summary>
/// Person segmentation per frame on a real photo (the installed model, scripts/setup.sh): a bare ONNX Runtime
/// session run on the same tensor against the seam's run (its overhead), and the node's whole per-frame work
/// (tensor from the frame, run, face gate, mask scaled back to the frame). Threads per run as the parameter.
/// </summary>
[MemoryDiagnoser]
public class SegmentationBenchmark
{
    private readonly RunOptions _runOptions = new();
    private InferenceSession? _bare;
    private OnnxModel? _seam;
    private ImageFrame? _photo;
    private float[] _input = [];
    private float[] _output = [];
    private List<Detection> _faces = [];

    [Params(2, 4)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string root = BenchAssets.RepoRoot();
        string model = Path.Combine(root, "models", "selfie_segmentation.bytes");
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "tests", "photos", "astronaut.png")), ColorComponents.RedGreenBlue);
        _photo = new ImageFrame(ImageFormat.Srgb, image.Width, image.Height, image.Data);
        _faces = [new Detection { Label = "face", XMin = 0.34f, YMin = 0.13f, Width = 0.2f, Height = 0.23f }];
        _seam = OnnxModel.Load(model, Threads);
        using var options = new SessionOptions { IntraOpNumThreads = Threads, InterOpNumThreads = 1, GraphOptimizationLevel = GraphOptimizationLevel.ORT_ENABLE_ALL };
        _bare = new InferenceSession(model, options);
        _input = new float[_seam.InputLength];
        _output = new float[1024 * 1024];
        ImageTensor.FillPlanarRgb(_photo, 1024, 1024, 0.5f, 1f, _input);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare?.Dispose();
        _seam?.Dispose();
        _runOptions.Dispose();
    }

    [Benchmark(Baseline = true)]
    public float BareOnnxRuntime()
    {
        using OrtValue input = OrtValue.CreateTensorValueFromMemory(_input, [1, 3, 1024, 1024]);
        using IDisposableReadOnlyCollection<OrtValue> results = _bare!.Run(_runOptions, [_seam!.InputName], [input], ["output"]);
        return results[0].GetTensorDataAsSpan<float>()[0];
    }

    [Benchmark]
    public float Seam()
    {
        _seam!.Run(_input, "output", _output);
        return _output[0];
    }

    [Benchmark]
    public ImageFrame NodeFrame()
    {
        ImageTensor.FillPlanarRgb(_photo!, 1024, 1024, 0.5f, 1f, _input);
        _seam!.Run(_input, "output", _output);
        PersonGate.Apply(_output, 1024, 1024, _faces);
        return ImageTensor.ScaleMask(_output, 1024, 1024, _photo!.Width, _photo.Height);
    }
}
