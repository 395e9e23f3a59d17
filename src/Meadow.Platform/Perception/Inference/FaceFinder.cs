using System.Collections.Concurrent;
using System.Drawing;
using System.Numerics;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// The two face-detection model types as scan settings. Short range looks for faces of at least an eighth of the
/// picture's shorter side (a person near the camera); full range goes down to a
/// sixteenth of it (20 pixels at the least), for people further away. Both scan a pyramid with scale step 1.1.
/// </summary>
public enum FaceRange
{
    Short = 0,
    Full = 1,
}

/// <summary>A face found in a picture: its box in picture pixels, a score in 0..1 and its 68 measured points in pixels.</summary>
public sealed record FoundFace(RectangleF Box, float Score, bool Profile, Vector2[] Points);

/// <summary>
/// Finds faces: the frontal cascade, the profile cascade and its mirror image (for faces turned either way) scan one
/// pyramid (the profile passes every other level); overlapping hits of the three become one face (the best-scoring),
/// and the shape predictor measures the 68 points in each. Keeps buffers: one instance per thread.
/// </summary>
public sealed class FaceFinder
{
    private const float OverlapLimit = 0.3f;
    private const float InsideLimit = 0.6f;

    private static readonly ConcurrentDictionary<(string Path, long Length, DateTime Written), object> s_models = new();

    private readonly CascadeDetector _detector;
    private readonly ShapePredictor _predictor;
    private readonly List<CascadeHit> _hits = [];

    public FaceFinder(Cascade frontal, Cascade profile, ShapePredictor predictor)
    {
        ArgumentNullException.ThrowIfNull(frontal);
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(predictor);
        if (predictor.PointCount != FaceShape68.PointCount)
        {
            throw new ArgumentException($"The face landmark model measures {predictor.PointCount} points, not {FaceShape68.PointCount}", nameof(predictor));
        }

        _detector = new CascadeDetector(frontal, profile, profile.Mirrored());

        // The profile cascade costs several times the frontal one: it scans every other level (scale step 1.21).
        _detector.SetLevelStride(1, 2);
        _detector.SetLevelStride(2, 2);
        _predictor = predictor;
    }

    /// <summary>The shape predictor, for measuring a face in a box found elsewhere.</summary>
    public ShapePredictor Predictor => _predictor;

    /// <summary>
    /// A finder over the three model files; each file is read once per process (again when it changes) and shared.
    /// </summary>
    /// <exception cref="InvalidDataException">A file is not a usable cascade or predictor.</exception>
    public static FaceFinder Load(string frontalPath, string profilePath, string predictorPath)
        => new(Shared(frontalPath, Cascade.Load), Shared(profilePath, Cascade.Load), Shared(predictorPath, ShapePredictor.Load));

    /// <summary>The scan settings of <paramref name="range"/> for a picture of the given size.</summary>
    public static CascadeScan ScanFor(FaceRange range, int width, int height)
    {
        int side = Math.Min(width, height);
        return range == FaceRange.Full
            ? new CascadeScan(Math.Max(20f, side / 16f), 0f, 1.1f)
            : new CascadeScan(Math.Max(20f, side / 8f), 0f, 1.1f);
    }

    /// <summary>
    /// The faces in <paramref name="image"/> scoring at least <paramref name="minScore"/>, best first, at most
    /// <paramref name="maxFaces"/> (0 for no limit).
    /// </summary>
    public List<FoundFace> Find(GrayImage image, FaceRange range, float minScore, int maxFaces = 0)
    {
        ArgumentNullException.ThrowIfNull(image);
        _hits.Clear();
        _detector.Detect(image.Pixels, image.Width, image.Height, image.Width, ScanFor(range, image.Width, image.Height), _hits);
        _hits.Sort((a, b) => b.Score.CompareTo(a.Score));
        var faces = new List<FoundFace>();
        var kept = new List<RectangleF>();
        foreach (CascadeHit hit in _hits)
        {
            if (hit.Score < minScore || (maxFaces > 0 && faces.Count == maxFaces))
            {
                break;
            }

            if (kept.Any(k => Overlaps(k, hit.Box)))
            {
                continue;
            }

            kept.Add(hit.Box);
            faces.Add(new FoundFace(hit.Box, hit.Score, hit.Cascade != 0, Measure(image, hit.Box)));
        }

        return faces;
    }

    /// <summary>The 68 points of the face in <paramref name="box"/> (picture pixels).</summary>
    public Vector2[] Measure(GrayImage image, RectangleF box)
    {
        var points = new Vector2[FaceShape68.PointCount];
        _predictor.Predict(image, PredictorBox(box), points);
        return points;
    }

    // The cascades' boxes reach higher up the forehead than the boxes the predictor was trained on: its box is the
    // lower, slightly narrower part.
    private static RectangleF PredictorBox(RectangleF box)
        => new(box.X + (0.05f * box.Width), box.Y + (0.12f * box.Height), 0.9f * box.Width, 0.9f * box.Height);

    private static bool Overlaps(RectangleF a, RectangleF b)
    {
        RectangleF i = RectangleF.Intersect(a, b);
        if (i.IsEmpty)
        {
            return false;
        }

        float inter = i.Width * i.Height;
        float areaA = a.Width * a.Height;
        float areaB = b.Width * b.Height;
        return inter / (areaA + areaB - inter) > OverlapLimit || inter / Math.Min(areaA, areaB) > InsideLimit;
    }

    private static T Shared<T>(string path, Func<string, T> load)
        where T : class
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"Model file {path} is missing", path);
        }

        return (T)s_models.GetOrAdd((info.FullName, info.Length, info.LastWriteTimeUtc), key => load(key.Path));
    }
}
