/*
 * Compares two cascade detectors on the same grey picture and also times the full face pipeline.
 * Setup runs for each Size: it scales the photo, gives both sides the same pixels in their own
 * image types, and loads the models. Theirs and Ours then search with the same smallest face size,
 * taken from one scan description, and OurFacePipeline adds the mesh warp for each face found. The
 * models and the photo are located from the repository root.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meadow.Platform.Perception.Inference;
using OpenCvSharp;
using StbImageSharp;

namespace Meadow.FaceDetection.Benchmarks;

/// <summary>
/// The frontal face cascade on the astronaut photo scaled to each frame size: our scanner and the comparison's
/// detector with the same cascade file, smallest face an eighth of the shorter side, scale step 1.1, three
/// agreeing windows, one thread. Also our whole face pipeline at 640 × 480 (frontal and both profile passes, the
/// 68 landmarks and the mesh of each face found).
/// </summary>
[MemoryDiagnoser]
public class CascadeBenchmark
{
    private readonly List<CascadeHit> _hits = [];
    /// <summary>
    /// Reused for each face, so it ends up holding only the mesh of the last one.
    /// </summary>
    private readonly Vector3[] _mesh = new Vector3[FaceMeshWarp.MeshPointCount];
    private CascadeDetector? _ours;
    private CascadeClassifier? _theirs;
    private FaceFinder? _finder;
    private GrayImage? _frame;
    private Mat? _mat;
    private CascadeScan _scan;

    [Params("320x240", "640x480", "1280x720")]
    public string Size { get; set; } = "640x480";

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot();
        string models = Path.Combine(root, "models");
        string frontal = Path.Combine(models, "face_detection_short_range.bytes");
        // "640x480" splits into w = 640 and h = 480.
        string[] wh = Size.Split('x');
        int w = int.Parse(wh[0], System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(wh[1], System.Globalization.CultureInfo.InvariantCulture);
        ImageResult photo = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(root, "tests", "photos", "astronaut.png")), ColorComponents.Grey);
        // This Mat wraps the photo's array without copying it, which is enough because Resize
        // writes to memory owned by _mat.
        using var source = Mat.FromPixelData(photo.Height, photo.Width, MatType.CV_8UC1, photo.Data);
        _mat = new Mat();
        // Stretches to exactly w x h without keeping proportions, so faces have another shape at
        // 1280x720 than at the two 4:3 sizes.
        Cv2.Resize(source, _mat, new OpenCvSharp.Size(w, h), 0, 0, InterpolationFlags.Linear);
        byte[] pixels = new byte[w * h];
        // One byte per pixel and no padding between rows, so w * h bytes copy the whole picture.
        System.Runtime.InteropServices.Marshal.Copy(_mat.Data, pixels, 0, pixels.Length);
        _frame = new GrayImage(w, h, pixels);

        // Holds OpenCV to one thread, so that extra cores do not favour it.
        Cv2.SetNumThreads(1);
        _theirs = new CascadeClassifier(frontal);
        _ours = new CascadeDetector(Cascade.Load(frontal));
        _scan = FaceFinder.ScanFor(FaceRange.Short, w, h);
        _finder = FaceFinder.Load(frontal, Path.Combine(models, "face_detection_profile.bytes"), Path.Combine(models, "face_landmark.bytes"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _theirs?.Dispose();
        _mat?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Theirs() => _theirs!.DetectMultiScale(_mat!, 1.1, 3, HaarDetectionTypes.ScaleImage, new OpenCvSharp.Size(_scan.MinSize, _scan.MinSize)).Length;

    [Benchmark]
    public int Ours()
    {
        // The list is kept between invocations to reuse its capacity; without clearing, old hits
        // would be counted again.
        _hits.Clear();
        _ours!.Detect(_frame!.Pixels, _frame.Width, _frame.Height, _frame.Width, _scan, _hits);
        // Only hits scoring at least 0.5 count, the same threshold the pipeline benchmark passes
        // to Find.
        return _hits.Count(hit => hit.Score >= 0.5f);
    }

    [Benchmark]
    public int OurFacePipeline()
    {
        List<FoundFace> faces = _finder!.Find(_frame!, FaceRange.Short, 0.5f);
        foreach (FoundFace face in faces)
        {
            FaceMeshWarp.Warp(face.Points, _mesh);
        }

        return faces.Count;
    }

    private static string RepoRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                // The solution file marks the root; the search climbs from the program's folder
                // first, then from the working folder.
                if (File.Exists(Path.Combine(dir.FullName, "Meadow.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("Run from inside the repository; scripts/setup.sh installs the models into models/");
    }
}
