using System.Drawing;
using System.Runtime.CompilerServices;

namespace Meadow.Platform.Perception.Inference;

/// <summary>How a picture is scanned: the smallest and largest face in picture pixels and the pyramid's scale step.</summary>
public readonly record struct CascadeScan(float MinSize, float MaxSize, float ScaleStep)
{
    public void Validate()
    {
        if (!(MinSize >= 1f) || !(ScaleStep > 1.001f && ScaleStep <= 4f) || (MaxSize != 0f && MaxSize < MinSize))
        {
            throw new ArgumentOutOfRangeException(nameof(CascadeScan), $"Scan sizes {MinSize}..{MaxSize} with step {ScaleStep} are out of range");
        }
    }
}

/// <summary>
/// One grouped hit: the average box of overlapping windows that passed every stage (picture pixels), how many
/// windows agreed, and a score in 0..1 growing with that count. The count is weighed as if the pyramid had a scale
/// step of 1.1 (a coarser pyramid has fewer windows on a face); 3 such windows give 0.5.
/// </summary>
public readonly record struct CascadeHit(RectangleF Box, int Windows, float Score, int Cascade);

/// <summary>
/// Scans a grey picture with one or more cascades: the picture is resized once per pyramid level, integral images
/// (plain, squared for the variance of Haar windows, tilted when a cascade needs it) are built once per level and
/// every cascade runs its fixed window over them. Overlapping windows of one cascade are grouped into one hit.
/// Keeps its buffers between calls: one instance per thread.
/// </summary>
public sealed class CascadeDetector
{
    private const float StageEpsilon = 1e-5f;
    private const float GroupEps = 0.2f;
    private const float ReferenceStep = 1.1f;

    private readonly Cascade[] _cascades;
    private readonly Node[][] _nodes;
    private readonly bool _needsSquares;
    private readonly bool _needsTilted;
    private readonly List<RectangleF>[] _raw;
    private readonly int[] _levelStride;
    private byte[] _level = [];
    private int[] _sum = [];
    private long[] _squares = [];
    private int[] _tilted = [];
    private int[] _xMap = [];
    private int[] _xWeight = [];
    private int[] _parent = [];

    public CascadeDetector(params Cascade[] cascades)
    {
        ArgumentNullException.ThrowIfNull(cascades);
        if (cascades.Length == 0)
        {
            throw new ArgumentException("A detector needs at least one cascade", nameof(cascades));
        }

        _cascades = cascades;
        _nodes = cascades.Select(c => new Node[c.NodeFeature.Length]).ToArray();
        _needsSquares = cascades.Any(c => c.Kind == CascadeFeatureKind.Haar);
        _needsTilted = cascades.Any(c => c.HasTiltedFeatures);
        _raw = cascades.Select(_ => new List<RectangleF>()).ToArray();
        _levelStride = cascades.Select(_ => 1).ToArray();
    }

    /// <summary>
    /// Finds the hits of every cascade in a grey picture (<paramref name="stride"/> bytes a row, rows top-down) and
    /// adds them to <paramref name="hits"/>; <see cref="CascadeHit.Cascade"/> is the cascade's index.
    /// </summary>
    public void Detect(ReadOnlySpan<byte> gray, int width, int height, int stride, CascadeScan scan, List<CascadeHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        scan.Validate();
        if (width <= 0 || height <= 0 || stride < width || gray.Length < ((long)stride * (height - 1)) + width)
        {
            throw new ArgumentException($"A {width}x{height} picture with {stride} bytes a row does not fit {gray.Length} bytes", nameof(gray));
        }

        foreach (List<RectangleF> raw in _raw)
        {
            raw.Clear();
        }

        int smallest = _cascades.Min(c => Math.Min(c.WindowWidth, c.WindowHeight));
        // Levels are powers of the step, so scans with the same step but other smallest sizes share their levels.
        float factor = 1f;
        int level = -1;
        for (; ; factor *= scan.ScaleStep)
        {
            int lw = (int)MathF.Round(width / factor);
            int lh = (int)MathF.Round(height / factor);
            if (lw < smallest || lh < smallest)
            {
                break;
            }

            level++;
            bool any = false;
            for (int c = 0; c < _cascades.Length; c++)
            {
                any |= Scans(c, level, factor, lw, lh, scan);
            }

            if (!any)
            {
                if (scan.MaxSize != 0f && smallest * factor > scan.MaxSize)
                {
                    break;
                }

                continue;
            }

            BuildLevel(gray, width, height, stride, lw, lh);
            int step = factor > 2f ? 1 : 2;
            for (int c = 0; c < _cascades.Length; c++)
            {
                if (Scans(c, level, factor, lw, lh, scan))
                {
                    ScanLevel(c, lw, lh, step, factor);
                }
            }
        }

        for (int c = 0; c < _cascades.Length; c++)
        {
            Group(_raw[c], c, _levelStride[c] * MathF.Log(scan.ScaleStep) / MathF.Log(ReferenceStep), hits);
        }
    }

    /// <summary>
    /// Runs cascade <paramref name="index"/> on every <paramref name="stride"/>-th pyramid level only (1, every level,
    /// by default): a coarser pyramid for a costly cascade. Its hits' scores allow for the fewer windows.
    /// </summary>
    public void SetLevelStride(int index, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        _levelStride[index] = stride;
    }

    private bool Scans(int c, int level, float factor, int lw, int lh, CascadeScan scan)
    {
        Cascade cascade = _cascades[c];
        float size = Math.Min(cascade.WindowWidth, cascade.WindowHeight) * factor;
        return level % _levelStride[c] == 0 && size >= scan.MinSize && (scan.MaxSize == 0f || size <= scan.MaxSize)
            && lw >= cascade.WindowWidth && lh >= cascade.WindowHeight;
    }

    /// <summary>How many windows of cascade <paramref name="index"/> passed every stage in the last call, before grouping.</summary>
    public int RawHitCount(int index) => _raw[index].Count;

    private void BuildLevel(ReadOnlySpan<byte> gray, int width, int height, int stride, int lw, int lh)
    {
        Grow(ref _level, lw * lh);
        Resize(gray, width, height, stride, lw, lh);

        int s = lw + 1;
        Grow(ref _sum, s * (lh + 1));
        if (_needsSquares)
        {
            Grow(ref _squares, s * (lh + 1));
        }

        int[] sum = _sum;
        long[] sq = _squares;
        byte[] level = _level;
        Array.Clear(sum, 0, s);
        if (_needsSquares)
        {
            Array.Clear(sq, 0, s);
        }

        for (int y = 0; y < lh; y++)
        {
            int row = (y + 1) * s;
            int above = y * s;
            int src = y * lw;
            int run = 0;
            long runSq = 0;
            sum[row] = 0;
            if (_needsSquares)
            {
                sq[row] = 0;
                for (int x = 0; x < lw; x++)
                {
                    int v = level[src + x];
                    run += v;
                    runSq += v * v;
                    sum[row + x + 1] = sum[above + x + 1] + run;
                    sq[row + x + 1] = sq[above + x + 1] + runSq;
                }
            }
            else
            {
                for (int x = 0; x < lw; x++)
                {
                    run += level[src + x];
                    sum[row + x + 1] = sum[above + x + 1] + run;
                }
            }
        }

        if (_needsTilted)
        {
            BuildTilted(lw, lh);
        }
    }

    // Rotated sums R(x, y): the pixels (x', y') with y' <= y and |x - x'| <= y - y'. The table is padded so the
    // recurrence never leaves it: columns x = -(h + 1) .. w + h, rows y = -2 .. h - 1.
    private void BuildTilted(int lw, int lh)
    {
        int pad = lh + 1;
        int tw = lw + (2 * pad);
        Grow(ref _tilted, tw * (lh + 2));
        int[] t = _tilted;
        Array.Clear(t, 0, tw * (lh + 2));
        byte[] level = _level;
        for (int y = 0; y < lh; y++)
        {
            int row = (y + 2) * tw;
            int up = row - tw;
            int up2 = up - tw;
            for (int cx = 1; cx < tw - 1; cx++)
            {
                int x = cx - pad;
                int v = (uint)x < (uint)lw ? level[(y * lw) + x] + (y > 0 ? level[((y - 1) * lw) + x] : 0) : 0;
                t[row + cx] = t[up + cx - 1] + t[up + cx + 1] - t[up2 + cx] + v;
            }
        }
    }

    // Bilinear resize in 8-bit fixed point.
    private void Resize(ReadOnlySpan<byte> gray, int width, int height, int stride, int lw, int lh)
    {
        Grow(ref _xMap, lw);
        Grow(ref _xWeight, lw);
        float sx = (float)width / lw;
        float sy = (float)height / lh;
        for (int x = 0; x < lw; x++)
        {
            float fx = Math.Clamp(((x + 0.5f) * sx) - 0.5f, 0f, width - 1);
            int ix = Math.Min((int)fx, width - 2 < 0 ? 0 : width - 2);
            _xMap[x] = ix;
            _xWeight[x] = width == 1 ? 0 : (int)((fx - ix) * 256f);
        }

        byte[] level = _level;
        for (int y = 0; y < lh; y++)
        {
            float fy = Math.Clamp(((y + 0.5f) * sy) - 0.5f, 0f, height - 1);
            int iy = Math.Min((int)fy, Math.Max(0, height - 2));
            int wy = height == 1 ? 0 : (int)((fy - iy) * 256f);
            ReadOnlySpan<byte> r0 = gray.Slice(iy * stride, width);
            ReadOnlySpan<byte> r1 = height == 1 ? r0 : gray.Slice((iy + 1) * stride, width);
            int o = y * lw;
            for (int x = 0; x < lw; x++)
            {
                int ix = _xMap[x];
                int wx = _xWeight[x];
                int jx = width == 1 ? ix : ix + 1;
                int top = (r0[ix] << 8) + ((r0[jx] - r0[ix]) * wx);
                int bottom = (r1[ix] << 8) + ((r1[jx] - r1[ix]) * wx);
                level[o + x] = (byte)(((top << 8) + ((bottom - top) * wy) + 32768) >> 16);
            }
        }
    }

    private void ScanLevel(int index, int lw, int lh, int step, float factor)
    {
        Cascade cascade = _cascades[index];
        int s = lw + 1;
        Node[] nodes = _nodes[index];
        int ww = cascade.WindowWidth;
        int wh = cascade.WindowHeight;
        int tiltedStride = lw + (2 * (lh + 1));
        PrepareNodes(cascade, nodes, s, tiltedStride);
        List<RectangleF> raw = _raw[index];
        float boxW = ww * factor;
        float boxH = wh * factor;
        int normArea = (ww - 2) * (wh - 2);
        int n0 = s + 1;
        int n1 = s + ww - 1;
        int n2 = ((wh - 1) * s) + 1;
        int n3 = ((wh - 1) * s) + ww - 1;
        bool haar = cascade.Kind == CascadeFeatureKind.Haar;
        ref int sum0 = ref _sum[0];
        for (int y = 0; y + wh <= lh; y += step)
        {
            for (int x = 0; x + ww <= lw; x += step)
            {
                int b = (y * s) + x;
                int stage;
                if (haar)
                {
                    long sum = (long)Unsafe.Add(ref sum0, b + n0) - Unsafe.Add(ref sum0, b + n1) - Unsafe.Add(ref sum0, b + n2) + Unsafe.Add(ref sum0, b + n3);
                    long sq = _squares[b + n0] - _squares[b + n1] - _squares[b + n2] + _squares[b + n3];
                    double nf = ((double)normArea * sq) - ((double)sum * sum);
                    float norm = nf > 0 ? (float)Math.Sqrt(nf) : 1f;
                    int tb = ((y + 2) * tiltedStride) + x + lh + 1;
                    stage = RunHaar(cascade, nodes, b, tb, norm);
                }
                else
                {
                    stage = RunLbp(cascade, nodes, b);
                }

                if (stage < 0)
                {
                    raw.Add(new RectangleF(x * factor, y * factor, boxW, boxH));
                }
                else if (stage == 0)
                {
                    // Turned away at the first stage: the next window along the row is skipped too.
                    x += step;
                }
            }
        }
    }

    // Each node gets its feature's corner offsets for this level's row length, so a test reads sums directly.
    private static void PrepareNodes(Cascade cascade, Node[] nodes, int s, int tiltedStride)
    {
        int[] rects = cascade.FeatureRects;
        for (int n = 0; n < nodes.Length; n++)
        {
            int f = cascade.NodeFeature[n];
            ref Node node = ref nodes[n];
            node.Left = cascade.NodeLeft[n];
            node.Right = cascade.NodeRight[n];
            node.Threshold = cascade.NodeThreshold[n];
            node.Tilted = cascade.FeatureTilted[f];
            if (cascade.Kind == CascadeFeatureKind.Lbp)
            {
                int x = rects[f * 12];
                int y = rects[(f * 12) + 1];
                int w = rects[(f * 12) + 2];
                int h = rects[(f * 12) + 3];
                for (int j = 0; j < 4; j++)
                {
                    for (int i = 0; i < 4; i++)
                    {
                        node.Offsets[(j * 4) + i] = ((y + (j * h)) * s) + x + (i * w);
                    }
                }

                continue;
            }

            node.W0 = cascade.FeatureWeights[f * 3];
            node.W1 = cascade.FeatureWeights[(f * 3) + 1];
            node.W2 = cascade.FeatureWeights[(f * 3) + 2];
            for (int k = 0; k < 3; k++)
            {
                int at = (f * 12) + (k * 4);
                int x = rects[at];
                int y = rects[at + 1];
                int w = rects[at + 2];
                int h = rects[at + 3];
                int o = k * 4;
                if (w == 0)
                {
                    node.Offsets[o] = node.Offsets[o + 1] = node.Offsets[o + 2] = node.Offsets[o + 3] = 0;
                }
                else if (node.Tilted)
                {
                    // Rows of the tilted table are y + 2, so R(x, y - 1) is one row above the window's base row.
                    int t = tiltedStride;
                    node.Offsets[o] = ((y + w + h - 1) * t) + x + w - h;
                    node.Offsets[o + 1] = ((y - 1) * t) + x;
                    node.Offsets[o + 2] = ((y + h - 1) * t) + x - h;
                    node.Offsets[o + 3] = ((y + w - 1) * t) + x + w;
                }
                else
                {
                    node.Offsets[o] = (y * s) + x;
                    node.Offsets[o + 1] = (y * s) + x + w;
                    node.Offsets[o + 2] = ((y + h) * s) + x;
                    node.Offsets[o + 3] = ((y + h) * s) + x + w;
                }
            }
        }
    }

    private int RunHaar(Cascade cascade, Node[] nodes, int b, int tb, float norm)
    {
        ref int sum = ref Unsafe.Add(ref _sum[0], b);
        return cascade.HasTiltedFeatures
            ? Run(cascade, nodes, new HaarTest(ref sum, ref Unsafe.Add(ref _tilted[0], tb), norm))
            : Run(cascade, nodes, new UprightHaarTest(ref sum, norm));
    }

    private int RunLbp(Cascade cascade, Node[] nodes, int b) => Run(cascade, nodes, new LbpTest(ref Unsafe.Add(ref _sum[0], b), cascade.NodeSubset));

    // The stages over one window: each weak classifier walks its tree with the node test to a leaf; a stage whose
    // leaf sum stays under its threshold rejects the window. Single-node classifiers (stumps) skip the walk.
    // Returns the stage that rejected the window, or -1 when every stage passed it.
    private static int Run<T>(Cascade cascade, Node[] nodes, T test)
        where T : struct, INodeTest, allows ref struct
    {
        int[] stageFirst = cascade.StageFirst;
        int[] classifierNode = cascade.ClassifierNode;
        int[] classifierLeaf = cascade.ClassifierLeaf;
        float[] leaves = cascade.Leaves;
        float[] stageThreshold = cascade.StageThreshold;
        ref Node node0 = ref nodes[0];
        ref float leaf0 = ref leaves[0];
        for (int st = 0; st < stageThreshold.Length; st++)
        {
            float total = 0f;
            int last = stageFirst[st + 1];
            for (int c = stageFirst[st]; c < last; c++)
            {
                int first = classifierNode[c];
                int idx;
                if (classifierNode[c + 1] - first == 1)
                {
                    ref Node node = ref Unsafe.Add(ref node0, first);
                    idx = test.GoesLeft(ref node, first) ? node.Left : node.Right;
                }
                else
                {
                    idx = 0;
                    do
                    {
                        ref Node node = ref Unsafe.Add(ref node0, first + idx);
                        idx = test.GoesLeft(ref node, first + idx) ? node.Left : node.Right;
                    }
                    while (idx > 0);
                }

                total += Unsafe.Add(ref leaf0, classifierLeaf[c] - idx);
            }

            if (total < stageThreshold[st] - StageEpsilon)
            {
                return st;
            }
        }

        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RectSum(ref int sum, ref Node node, int o)
        => Unsafe.Add(ref sum, node.Offsets[o]) - Unsafe.Add(ref sum, node.Offsets[o + 1]) - Unsafe.Add(ref sum, node.Offsets[o + 2]) + Unsafe.Add(ref sum, node.Offsets[o + 3]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int TiltedSum(ref int t, ref Node node, int o)
        => Unsafe.Add(ref t, node.Offsets[o]) + Unsafe.Add(ref t, node.Offsets[o + 1]) - Unsafe.Add(ref t, node.Offsets[o + 2]) - Unsafe.Add(ref t, node.Offsets[o + 3]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float UprightValue(ref int sum, ref Node node)
    {
        float value = (node.W0 * RectSum(ref sum, ref node, 0)) + (node.W1 * RectSum(ref sum, ref node, 4));
        return node.W2 != 0f ? value + (node.W2 * RectSum(ref sum, ref node, 8)) : value;
    }

    private interface INodeTest
    {
        /// <summary>Whether the window goes to the left child of node <paramref name="index"/>.</summary>
        bool GoesLeft(ref Node node, int index);
    }

    // Haar nodes of a cascade without tilted features: the weighted rectangle sums against the threshold scaled
    // by the window's deviation.
    private readonly ref struct UprightHaarTest(ref int sum, float norm) : INodeTest
    {
        private readonly ref int _sum = ref sum;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool GoesLeft(ref Node node, int index) => UprightValue(ref _sum, ref node) < node.Threshold * norm;
    }

    private readonly ref struct HaarTest(ref int sum, ref int tilted, float norm) : INodeTest
    {
        private readonly ref int _sum = ref sum;
        private readonly ref int _tilted = ref tilted;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool GoesLeft(ref Node node, int index)
        {
            float value = node.Tilted
                ? (node.W0 * TiltedSum(ref _tilted, ref node, 0)) + (node.W1 * TiltedSum(ref _tilted, ref node, 4)) + (node.W2 * TiltedSum(ref _tilted, ref node, 8))
                : UprightValue(ref _sum, ref node);
            return value < node.Threshold * norm;
        }
    }

    // LBP nodes: the window's pattern at the node's feature, looked up in the node's 256-bit subset.
    private readonly ref struct LbpTest(ref int sum, int[] subset) : INodeTest
    {
        private readonly ref int _sum = ref sum;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool GoesLeft(ref Node node, int index)
        {
            int code = LbpCode(ref _sum, ref node);
            return (subset[(index * 8) + (code >> 5)] & (1 << (code & 31))) != 0;
        }
    }

    // The 3 × 3 block sums around the centre block, clockwise from the top-left block, as bits 7 .. 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int LbpCode(ref int sum, ref Node node)
    {
        ref Offsets16 o = ref node.Offsets;
        int p0 = Unsafe.Add(ref sum, o[0]), p1 = Unsafe.Add(ref sum, o[1]), p2 = Unsafe.Add(ref sum, o[2]), p3 = Unsafe.Add(ref sum, o[3]);
        int p4 = Unsafe.Add(ref sum, o[4]), p5 = Unsafe.Add(ref sum, o[5]), p6 = Unsafe.Add(ref sum, o[6]), p7 = Unsafe.Add(ref sum, o[7]);
        int p8 = Unsafe.Add(ref sum, o[8]), p9 = Unsafe.Add(ref sum, o[9]), p10 = Unsafe.Add(ref sum, o[10]), p11 = Unsafe.Add(ref sum, o[11]);
        int p12 = Unsafe.Add(ref sum, o[12]), p13 = Unsafe.Add(ref sum, o[13]), p14 = Unsafe.Add(ref sum, o[14]), p15 = Unsafe.Add(ref sum, o[15]);
        int centre = p5 - p6 - p9 + p10;
        return (p0 - p1 - p4 + p5 >= centre ? 128 : 0)
            | (p1 - p2 - p5 + p6 >= centre ? 64 : 0)
            | (p2 - p3 - p6 + p7 >= centre ? 32 : 0)
            | (p6 - p7 - p10 + p11 >= centre ? 16 : 0)
            | (p10 - p11 - p14 + p15 >= centre ? 8 : 0)
            | (p9 - p10 - p13 + p14 >= centre ? 4 : 0)
            | (p8 - p9 - p12 + p13 >= centre ? 2 : 0)
            | (p4 - p5 - p8 + p9 >= centre ? 1 : 0);
    }

    // Windows whose edges all lie within a fifth of their size are one hit; the hit is their average box.
    private void Group(List<RectangleF> raw, int cascade, float weight, List<CascadeHit> hits)
    {
        int n = raw.Count;
        if (n == 0)
        {
            return;
        }

        Grow(ref _parent, n);
        int[] parent = _parent;
        for (int i = 0; i < n; i++)
        {
            parent[i] = i;
        }

        for (int i = 0; i < n; i++)
        {
            RectangleF a = raw[i];
            for (int j = i + 1; j < n; j++)
            {
                RectangleF c = raw[j];
                float delta = GroupEps * (Math.Min(a.Width, c.Width) + Math.Min(a.Height, c.Height)) * 0.5f;
                if (Math.Abs(a.X - c.X) <= delta && Math.Abs(a.Y - c.Y) <= delta && Math.Abs(a.Right - c.Right) <= delta && Math.Abs(a.Bottom - c.Bottom) <= delta)
                {
                    int ra = Root(parent, i);
                    int rc = Root(parent, j);
                    if (ra != rc)
                    {
                        parent[rc] = ra;
                    }
                }
            }
        }

        var groups = new Dictionary<int, (float X, float Y, float W, float H, int Count)>();
        for (int i = 0; i < n; i++)
        {
            int r = Root(parent, i);
            RectangleF box = raw[i];
            groups.TryGetValue(r, out var g);
            groups[r] = (g.X + box.X, g.Y + box.Y, g.W + box.Width, g.H + box.Height, g.Count + 1);
        }

        foreach (var g in groups.Values)
        {
            var box = new RectangleF(g.X / g.Count, g.Y / g.Count, g.W / g.Count, g.H / g.Count);
            float count = g.Count * weight;
            hits.Add(new CascadeHit(box, g.Count, count / (count + 3f), cascade));
        }
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[length];
        }
    }

    [InlineArray(16)]
    private struct Offsets16
    {
        private int _first;
    }

    // A weak-classifier node with its feature's corner offsets for the current level (12 for up to three Haar
    // rectangles, 16 for the LBP grid).
    private struct Node
    {
        public Offsets16 Offsets;
        public float W0;
        public float W1;
        public float W2;
        public float Threshold;
        public int Left;
        public int Right;
        public bool Tilted;
    }
}
