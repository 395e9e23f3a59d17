/*
 * Measures landmark prediction, mesh warping and iris location separately and then chained on one
 * decoded photo. Setup loads the predictor and grey image and fills the shared point array; the
 * mesh and iris steps read those points and write into preallocated arrays, so the buffers are not
 * part of the measured allocations.
 */
using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meadow.Platform.Perception;
using Meadow.Platform.Perception.Inference;
using StbImageSharp;

namespace Meadow.Platform.Benchmarks;

/// <summary>
/// Face landmarks per face on a real photo, single thread (the installed predictor, scripts/setup.sh): the 68
/// points, the mesh warp, both irises, and all three together (target for the whole face pipeline with detection:
/// under 30 ms per 640×480 frame on one core).
/// </summary>
[MemoryDiagnoser]
public class FaceLandmarkBenchmark
{
    /// <summary>
    /// A fixed box in photo pixels stands for the detector's result, which keeps detection out of
    /// the timings.
    /// </summary>
    private static readonly RectangleF s_face = new(170, 78, 110, 110);
    private readonly Vector2[] _points = new Vector2[FaceShape68.PointCount];
    private readonly Vector3[] _mesh = new Vector3[FaceMeshWarp.MeshPointCount];
    private readonly Vector2[] _iris = new Vector2[10];
    private ShapePredictor? _predictor;
    private GrayImage? _gray;

    [GlobalSetup]
    public void Setup()
    {
        string root = BenchAssets.RepoRoot();
        _predictor = ShapePredictor.Load(Path.Combine(root, "models", "face_landmark.bytes"));
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "tests", "photos", "astronaut.png")), ColorComponents.RedGreenBlue);
        _gray = GrayImage.From(new ImageFrame(ImageFormat.Srgb, image.Width, image.Height, image.Data));
        // Mesh and Irises do not predict themselves, so without this call they would work on
        // all-zero points.
        _predictor.Predict(_gray, s_face, _points);
    }

    [Benchmark(Baseline = true)]
    public Vector2 Landmarks68()
    {
        _predictor!.Predict(_gray!, s_face, _points);
        return _points[30];
    }

    [Benchmark]
    public Vector3 Mesh()
    {
        FaceMeshWarp.Warp(_points, _mesh);
        return _mesh[^1];
    }

    [Benchmark]
    public Vector2 Irises()
    {
        // The right eye fills entries 0 to 4 and the left eye 5 to 9, so the returned entry 5 is
        // the left eye's first.
        IrisLocator.Locate(_gray!, _points.AsSpan(FaceShape68.RightEye), _iris.AsSpan(0, 5));
        IrisLocator.Locate(_gray!, _points.AsSpan(FaceShape68.LeftEye), _iris.AsSpan(5, 5));
        return _iris[5];
    }

    [Benchmark]
    public Vector2 LandmarksMeshAndIrises()
    {
        _predictor!.Predict(_gray!, s_face, _points);
        FaceMeshWarp.Warp(_points, _mesh);
        IrisLocator.Locate(_gray!, _points.AsSpan(FaceShape68.RightEye), _iris.AsSpan(0, 5));
        IrisLocator.Locate(_gray!, _points.AsSpan(FaceShape68.LeftEye), _iris.AsSpan(5, 5));
        return _iris[5];
    }
}
