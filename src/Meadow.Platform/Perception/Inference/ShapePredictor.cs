using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// A face shape predictor: a cascade of regression-tree forests over grey-level differences of pixel pairs, each level
/// refining the shape of the level before. Read from the ensemble file the set-up installs as the face landmark model;
/// thread-safe after loading (prediction keeps its state on the stack).
/// </summary>
/// <remarks>
/// File layout (every number in the file's variable-length form): format version 1; the initial shape as a column
/// of 2N floats (x, y interleaved, in face-box units 0..1); per cascade level a forest of trees, each tree its splits
/// in breadth-first order (two feature indices and a threshold) and one shape increment of 2N floats per leaf; per
/// level the anchor landmark of each feature pixel; per level each feature pixel's offset from its anchor.
/// </remarks>
public sealed class ShapePredictor
{
    private const int MaxLevels = 64;
    private const int MaxTreesPerLevel = 1 << 14;
    private const int MaxTreeSplits = (1 << 12) - 1;
    private const int MaxFeatures = 1 << 14;
    private const int MaxPoints = 1 << 10;
    private const long MaxLeafFloats = 1L << 28;

    private readonly float[] _initial;
    private readonly int[] _levelTreeStart;
    private readonly int[] _treeSplitStart;
    private readonly int[] _treeLeafStart;
    private readonly int[] _splitA;
    private readonly int[] _splitB;
    private readonly float[] _splitThreshold;
    private readonly float[] _leaves;
    private readonly int[][] _anchors;
    private readonly Vector2[][] _deltas;
    private readonly int _maxFeatures;

    private ShapePredictor(float[] initial, int[] levelTreeStart, int[] treeSplitStart, int[] treeLeafStart,
        int[] splitA, int[] splitB, float[] splitThreshold, float[] leaves, int[][] anchors, Vector2[][] deltas)
    {
        _initial = initial;
        _levelTreeStart = levelTreeStart;
        _treeSplitStart = treeSplitStart;
        _treeLeafStart = treeLeafStart;
        _splitA = splitA;
        _splitB = splitB;
        _splitThreshold = splitThreshold;
        _leaves = leaves;
        _anchors = anchors;
        _deltas = deltas;
        _maxFeatures = anchors.Max(a => a.Length);
    }

    /// <summary>Points of a shape (68 for the face landmark model).</summary>
    public int PointCount => _initial.Length / 2;

    /// <summary>Cascade levels.</summary>
    public int LevelCount => _anchors.Length;

    /// <summary>Regression trees over all levels.</summary>
    public int TreeCount => _treeSplitStart.Length - 1;

    /// <summary>The starting shape in face-box units (0..1 across the box, y downward).</summary>
    public ReadOnlySpan<float> InitialShape => _initial;

    /// <summary>Reads a predictor file from <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is truncated, corrupt or of another format.</exception>
    public static ShapePredictor Load(string path)
    {
        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            return Load(stream);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Reads a predictor from <paramref name="stream"/>, which must hold exactly one predictor.</summary>
    /// <exception cref="InvalidDataException">The data is truncated, corrupt or of another format.</exception>
    public static ShapePredictor Load(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var r = new EnsembleReader(stream);
        long version = r.Integer();
        if (version != 1)
        {
            throw new InvalidDataException($"Not a shape predictor of a known format: version {version}");
        }

        float[] initial = r.Column(MaxPoints * 2, "initial shape");
        if (initial.Length < 2 || initial.Length % 2 != 0)
        {
            throw new InvalidDataException($"The initial shape has {initial.Length} values, not an even count of x, y pairs");
        }

        int points = initial.Length / 2;
        int levels = r.Count(MaxLevels, "cascade levels");
        var levelTreeStart = new int[levels + 1];
        var treeSplitStart = new List<int> { 0 };
        var treeLeafStart = new List<int> { 0 };
        var splitA = new List<int>();
        var splitB = new List<int>();
        var splitThreshold = new List<float>();
        float[] leaves = new float[1 << 16];
        long leafFloats = 0;
        for (int level = 0; level < levels; level++)
        {
            int trees = r.Count(MaxTreesPerLevel, "trees in a level");
            for (int t = 0; t < trees; t++)
            {
                int splits = r.Count(MaxTreeSplits, "splits in a tree");
                for (int s = 0; s < splits; s++)
                {
                    splitA.Add(r.Count(MaxFeatures - 1, "split feature"));
                    splitB.Add(r.Count(MaxFeatures - 1, "split feature"));
                    splitThreshold.Add(r.Float());
                }

                int leafCount = r.Count(MaxTreeSplits + 1, "leaves in a tree");
                if (leafCount != splits + 1)
                {
                    throw new InvalidDataException($"A tree with {splits} splits has {leafCount} leaves, not {splits + 1}");
                }

                if (leafFloats + ((long)leafCount * points * 2) > MaxLeafFloats)
                {
                    throw new InvalidDataException("The trees hold more leaf values than a shape predictor can");
                }

                for (int l = 0; l < leafCount; l++)
                {
                    if (leaves.Length < leafFloats + (points * 2))
                    {
                        Array.Resize(ref leaves, (int)Math.Min(MaxLeafFloats, Math.Max(leaves.Length * 2L, leafFloats + (points * 2))));
                    }

                    r.ColumnInto(leaves.AsSpan((int)leafFloats, points * 2), "leaf");
                    leafFloats += points * 2;
                }

                treeSplitStart.Add(splitA.Count);
                treeLeafStart.Add(treeLeafStart[^1] + leafCount);
            }

            levelTreeStart[level + 1] = treeSplitStart.Count - 1;
        }

        int[][] anchors = new int[r.Count(MaxLevels, "anchor lists")][];
        if (anchors.Length != levels)
        {
            throw new InvalidDataException($"{anchors.Length} anchor lists for {levels} cascade levels");
        }

        for (int level = 0; level < levels; level++)
        {
            anchors[level] = new int[r.Count(MaxFeatures, "feature pixels")];
            for (int k = 0; k < anchors[level].Length; k++)
            {
                anchors[level][k] = r.Count(points - 1, "anchor point");
            }
        }

        Vector2[][] deltas = new Vector2[r.Count(MaxLevels, "offset lists")][];
        if (deltas.Length != levels)
        {
            throw new InvalidDataException($"{deltas.Length} offset lists for {levels} cascade levels");
        }

        for (int level = 0; level < levels; level++)
        {
            deltas[level] = new Vector2[r.Count(MaxFeatures, "feature pixels")];
            if (deltas[level].Length != anchors[level].Length)
            {
                throw new InvalidDataException($"Level {level} has {anchors[level].Length} anchors but {deltas[level].Length} offsets");
            }

            for (int k = 0; k < deltas[level].Length; k++)
            {
                deltas[level][k] = new Vector2(r.Float(), r.Float());
            }
        }

        r.ExpectEnd();
        for (int level = 0; level < levels; level++)
        {
            int features = anchors[level].Length;
            for (int s = treeSplitStart[levelTreeStart[level]]; s < treeSplitStart[levelTreeStart[level + 1]]; s++)
            {
                if (splitA[s] >= features || splitB[s] >= features)
                {
                    throw new InvalidDataException($"A split of level {level} reads feature pixel {Math.Max(splitA[s], splitB[s])} of {features}");
                }
            }
        }

        if (levels == 0 || anchors.Any(a => a.Length == 0))
        {
            throw new InvalidDataException("The predictor has no cascade level, or a level without feature pixels");
        }

        Array.Resize(ref leaves, (int)leafFloats);
        return new ShapePredictor(initial, levelTreeStart, [.. treeSplitStart], [.. treeLeafStart], [.. splitA], [.. splitB],
            [.. splitThreshold], leaves, anchors, deltas);
    }

    /// <summary>
    /// Measures the shape of the face in <paramref name="face"/> (pixels of <paramref name="image"/>, y downward) and
    /// writes its <see cref="PointCount"/> points, in pixels, to <paramref name="points"/>. The box the face landmark
    /// model expects is square, spans the jaw from side to side, has its top edge a little above the brows (at about a
    /// sixth of its height) and the chin at its bottom edge; <see cref="FitBox"/> gives that box for a shape. Each
    /// of <paramref name="refinements"/> runs the cascade again from the box fitted to the last result, which mends
    /// a box off by up to about a twentieth of its size. Pixels outside the image read as black.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="points"/> is shorter than <see cref="PointCount"/>, or the box is empty.</exception>
    public void Predict(GrayImage image, RectangleF face, Span<Vector2> points, int refinements = 0)
    {
        ArgumentNullException.ThrowIfNull(image);
        int n = PointCount;
        if (points.Length < n)
        {
            throw new ArgumentException($"Room for {points.Length} points; the predictor writes {n}", nameof(points));
        }

        if (!(face.Width > 0 && face.Height > 0) || !float.IsFinite(face.X) || !float.IsFinite(face.Y))
        {
            throw new ArgumentException($"The face box {face} is empty", nameof(face));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(refinements);
        RunCascade(image, face, points);
        for (int i = 0; i < refinements; i++)
        {
            RunCascade(image, FitBox(points), points);
        }
    }

    /// <summary>The box in which the initial shape best matches <paramref name="points"/> (a square, axis-aligned).</summary>
    public RectangleF FitBox(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < PointCount)
        {
            throw new ArgumentException($"{points.Length} points given for a shape of {PointCount}", nameof(points));
        }

        Similarity2D fit = Similarity2D.Fit(_initial, MemoryMarshal.Cast<Vector2, float>(points[..PointCount]));
        Vector2 centre = fit.Apply(new Vector2(0.5f, 0.5f));
        float size = MathF.Sqrt((fit.A * fit.A) + (fit.B * fit.B));
        return new RectangleF(centre.X - (size / 2), centre.Y - (size / 2), size, size);
    }

    private void RunCascade(GrayImage image, RectangleF face, Span<Vector2> points)
    {
        int n = PointCount;
        Span<float> shape = n <= 256 ? stackalloc float[2 * n] : new float[2 * n];
        Span<float> features = _maxFeatures <= 2048 ? stackalloc float[_maxFeatures] : new float[_maxFeatures];
        _initial.CopyTo(shape);
        Similarity2D toImage = BoxTransform(face);
        byte[] pixels = image.Pixels;
        int w = image.Width;
        int h = image.Height;
        for (int level = 0; level < _anchors.Length; level++)
        {
            Similarity2D toCurrent = Similarity2D.Fit(_initial, shape);
            int[] anchors = _anchors[level];
            Vector2[] deltas = _deltas[level];
            for (int k = 0; k < anchors.Length; k++)
            {
                int a = anchors[k];
                Vector2 p = toImage.Apply(new Vector2(shape[2 * a], shape[(2 * a) + 1]) + toCurrent.ApplyLinear(deltas[k]));
                int x = (int)MathF.Round(p.X);
                int y = (int)MathF.Round(p.Y);
                features[k] = (uint)x < (uint)w && (uint)y < (uint)h ? pixels[(y * w) + x] : 0f;
            }

            for (int t = _levelTreeStart[level]; t < _levelTreeStart[level + 1]; t++)
            {
                int first = _treeSplitStart[t];
                int splits = _treeSplitStart[t + 1] - first;
                int node = 0;
                while (node < splits)
                {
                    int s = first + node;
                    node = features[_splitA[s]] - features[_splitB[s]] > _splitThreshold[s] ? (2 * node) + 1 : (2 * node) + 2;
                }

                Add(shape, _leaves.AsSpan((_treeLeafStart[t] + node - splits) * 2 * n, 2 * n));
            }
        }

        for (int i = 0; i < n; i++)
        {
            points[i] = toImage.Apply(new Vector2(shape[2 * i], shape[(2 * i) + 1]));
        }
    }

    /// <summary>The similarity closest to taking the unit square's corners onto the box's.</summary>
    private static Similarity2D BoxTransform(RectangleF box)
    {
        ReadOnlySpan<float> unit = [0, 0, 1, 0, 1, 1, 0, 1];
        ReadOnlySpan<float> corners = [box.Left, box.Top, box.Right, box.Top, box.Right, box.Bottom, box.Left, box.Bottom];
        return Similarity2D.Fit(unit, corners);
    }

    private static void Add(Span<float> into, ReadOnlySpan<float> values)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= into.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                (new Vector<float>(into[i..]) + new Vector<float>(values[i..])).CopyTo(into[i..]);
            }
        }

        for (; i < into.Length; i++)
        {
            into[i] += values[i];
        }
    }
}
