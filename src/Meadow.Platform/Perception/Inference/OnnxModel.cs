using Microsoft.ML.OnnxRuntime;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// One ONNX model file in an ONNX Runtime session (CPU), made once and kept until disposed. The model has one
/// float input of fixed shape; outputs are read by name into caller buffers. A missing file, a file that is not a
/// model and a model of another shape are refused with an exception that names the file. One run at a time;
/// any thread.
/// </summary>
public sealed class OnnxModel : IDisposable
{
    private readonly InferenceSession _session;
    private readonly RunOptions _runOptions = new();
    private readonly Lock _lock = new();
    private readonly long[] _inputShape;
    private bool _disposed;

    private OnnxModel(string path, InferenceSession session, int threads)
    {
        Path = path;
        _session = session;
        Threads = threads;
        (string name, NodeMetadata input) = session.InputMetadata.Count == 1
            ? (session.InputMetadata.Keys.First(), session.InputMetadata.Values.First())
            : throw new InvalidDataException($"Model file \"{path}\" has {session.InputMetadata.Count} inputs; one image input is expected");
        if (input.ElementType != typeof(float) || input.Dimensions.Any(d => d <= 0))
        {
            throw new InvalidDataException($"Model file \"{path}\" takes {input.ElementType.Name} [{string.Join(",", input.Dimensions)}]; a float input of fixed shape is expected");
        }

        InputName = name;
        _inputShape = [.. input.Dimensions.Select(d => (long)d)];
        InputShape = [.. input.Dimensions];
        OutputNames = [.. session.OutputMetadata.Keys];
    }

    public string Path { get; }

    /// <summary>Threads one run uses.</summary>
    public int Threads { get; }

    public string InputName { get; }

    public IReadOnlyList<int> InputShape { get; }

    public IReadOnlyList<string> OutputNames { get; }

    /// <summary>Floats in one input tensor.</summary>
    public int InputLength => InputShape.Aggregate(1, (a, d) => a * d);

    /// <summary>Loads the model at <paramref name="path"/> with <paramref name="threads"/> threads (0: the process setting).</summary>
    public static OnnxModel Load(string path, int threads = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Model file \"{path}\" is missing; scripts/setup.sh installs it", path);
        }

        int count = threads > 0 ? threads : InferenceSettings.Threads;
        using var options = new SessionOptions
        {
            IntraOpNumThreads = count,
            InterOpNumThreads = 1,
            ExecutionMode = ExecutionMode.ORT_SEQUENTIAL,
            GraphOptimizationLevel = GraphOptimizationLevel.ORT_ENABLE_ALL,
        };
        InferenceSession session;
        try
        {
            session = new InferenceSession(path, options);
        }
        catch (OnnxRuntimeException e)
        {
            throw new InvalidDataException($"Model file \"{path}\" is not a usable ONNX model: {e.Message}", e);
        }

        try
        {
            return new OnnxModel(path, session, count);
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>The shape of output <paramref name="outputName"/>; refused when the model has none of that name or its shape is not fixed.</summary>
    public IReadOnlyList<int> OutputShape(string outputName)
    {
        if (!_session.OutputMetadata.TryGetValue(outputName, out NodeMetadata? meta))
        {
            throw new InvalidDataException($"Model file \"{Path}\" has no output \"{outputName}\" (it has {string.Join(", ", OutputNames)})");
        }

        return meta.Dimensions.Any(d => d <= 0)
            ? throw new InvalidDataException($"Model file \"{Path}\" gives output \"{outputName}\" no fixed shape")
            : meta.Dimensions;
    }

    /// <summary>Runs the model on <paramref name="input"/> and writes output <paramref name="outputName"/> into <paramref name="output"/>, both without copies.</summary>
    public void Run(float[] input, string outputName, float[] output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        IReadOnlyList<int> shape = OutputShape(outputName);
        int outputLength = shape.Aggregate(1, (a, d) => a * d);
        if (input.Length != InputLength)
        {
            throw new ArgumentException($"The input holds {input.Length} floats; the model takes {InputLength}", nameof(input));
        }

        if (output.Length != outputLength)
        {
            throw new ArgumentException($"The output buffer holds {output.Length} floats; \"{outputName}\" gives {outputLength}", nameof(output));
        }

        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using OrtValue inputValue = OrtValue.CreateTensorValueFromMemory(input, _inputShape);
            using OrtValue outputValue = OrtValue.CreateTensorValueFromMemory(output, [.. shape.Select(d => (long)d)]);
            _session.Run(_runOptions, [InputName], [inputValue], [outputName], [outputValue]);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _session.Dispose();
            _runOptions.Dispose();
        }
    }
}
