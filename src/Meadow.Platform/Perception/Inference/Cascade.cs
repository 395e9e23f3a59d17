/*
 * Turns cascade XML into flat, index-linked arrays that a scanner can walk without touching XML
 * again. Load parses the document and reports malformed XML, bad numbers and inconsistent contents
 * as InvalidDataException. Parse checks counts and references while it appends stages,
 * classifiers, nodes and leaves to growing lists, and then ReadFeature fills the rectangle tables.
 * The arrays depend on each other: stages index classifiers, classifiers index nodes and leaves,
 * and nodes index features, so a change to one layout must be carried through the others. Mirrored
 * derives a left-right flipped cascade from a loaded one and shares the arrays that stay the same.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Meadow.Platform.Perception.Inference;

/// <summary>The kind of features a boosted cascade's weak classifiers test.</summary>
public enum CascadeFeatureKind
{
    /// <summary>Weighted sums of two or three upright or 45°-tilted rectangles, variance-normalised.</summary>
    Haar,

    /// <summary>Local binary patterns of 3 × 3 blocks, tested against a 256-entry subset.</summary>
    Lbp,
}

/// <summary>
/// A trained boosted cascade read from the cascade XML format (stages of weak classifiers over a fixed window, each
/// a small tree of feature tests ending in leaf values; a window passes a stage when its leaf sum reaches the stage
/// threshold). Immutable once read; the arrays are laid out flat for the scanner.
/// </summary>
public sealed class Cascade
{
    /// <summary>
    /// Private, so instances come only from Parse and Mirrored, which fill the arrays together.
    /// </summary>
    private Cascade()
    {
    }

    public CascadeFeatureKind Kind { get; private init; }

    /// <summary>The window the cascade was trained on, in pixels.</summary>
    public int WindowWidth { get; private init; }

    public int WindowHeight { get; private init; }

    public int StageCount => StageThreshold.Length;

    /// <summary>True when some Haar feature uses tilted rectangles (the scanner then keeps a tilted sum table).</summary>
    public bool HasTiltedFeatures { get; private init; }

    // Stage s holds classifiers StageFirst[s] .. StageFirst[s + 1] - 1.
    internal int[] StageFirst { get; private init; } = [];

    /// <summary>
    /// One entry per stage, parallel to the stages in StageFirst, which has one entry more.
    /// </summary>
    internal float[] StageThreshold { get; private init; } = [];

    // Classifier c holds nodes ClassifierNode[c] .. and leaves from ClassifierLeaf[c].
    internal int[] ClassifierNode { get; private init; } = [];

    /// <summary>
    /// Like ClassifierNode, it ends with one extra entry holding the total, so entry c + 1 bounds
    /// classifier c even for the last one.
    /// </summary>
    internal int[] ClassifierLeaf { get; private init; } = [];

    // Per node: children (> 0 another node of the same classifier, <= 0 leaf -child), feature, threshold (Haar).
    internal int[] NodeLeft { get; private init; } = [];

    /// <summary>
    /// Child numbers count from the classifier's own first node or leaf. In a classifier whose
    /// nodes start at 10 and leaves at 14, child 2 is node 12 and child -1 is leaf 15; child 0 is
    /// leaf 14.
    /// </summary>
    internal int[] NodeRight { get; private init; } = [];

    internal int[] NodeFeature { get; private init; } = [];

    /// <summary>
    /// LBP nodes hold 0 here, which keeps this array parallel to NodeFeature.
    /// </summary>
    internal float[] NodeThreshold { get; private init; } = [];

    /// <summary>LBP only: 8 words (256 bits) per node; a set bit for a pattern sends the window left.</summary>
    internal int[] NodeSubset { get; private init; } = [];

    /// <summary>
    /// A classifier with n nodes owns n + 1 consecutive values here.
    /// </summary>
    internal float[] Leaves { get; private init; } = [];

    /// <summary>Per feature, up to three rectangles (x, y, w, h) in window pixels; an unused slot has zero size.</summary>
    internal int[] FeatureRects { get; private init; } = [];

    /// <summary>
    /// Three per feature, in the order of its rectangles; an unused third slot and LBP features
    /// stay at 0.
    /// </summary>
    internal float[] FeatureWeights { get; private init; } = [];

    internal bool[] FeatureTilted { get; private init; } = [];

    public int FeatureCount => FeatureTilted.Length;

    /// <summary>
    /// The cascade of the mirror image: it finds in a picture what this cascade finds in the picture mirrored left to
    /// right, so one pass over the same integral images serves both.
    /// </summary>
    /// <exception cref="NotSupportedException">The cascade has tilted features (their mirror images are not upright-anchored).</exception>
    public Cascade Mirrored()
    {
        // The result below never sets HasTiltedFeatures, which is right only because tilted
        // cascades stop here.
        if (HasTiltedFeatures)
        {
            throw new NotSupportedException("A cascade with tilted features cannot be mirrored");
        }

        // Cloned because the x positions change below while this cascade must stay as it is.
        int[] rects = (int[])FeatureRects.Clone();
        for (int f = 0; f < FeatureCount; f++)
        {
            // An LBP feature stores one rectangle, the top-left block of its 3 × 3 grid; a Haar
            // feature has up to three.
            for (int k = 0; k < (Kind == CascadeFeatureKind.Lbp ? 1 : 3); k++)
            {
                int at = (f * 12) + (k * 4);
                int blocks = Kind == CascadeFeatureKind.Lbp ? 3 : 1;
                // An unused slot must stay all zero; without this test its x would become the
                // window width.
                if (rects[at + 2] != 0)
                {
                    // The new left edge is the distance from the old right edge to the window's
                    // right side. In a 24-pixel window, x = 2 and w = 4 give 24 - 2 - 4 = 18 for
                    // Haar, but 24 - 2 - 12 = 10 for LBP, where the width covers three blocks.
                    rects[at] = WindowWidth - rects[at] - (blocks * rects[at + 2]);
                }
            }
        }

        int[] subset = (int[])NodeSubset.Clone();
        // Haar cascades have an empty subset array, so this loop does nothing for them.
        for (int n = 0; n < subset.Length / 8; n++)
        {
            for (int code = 0; code < 256; code++)
            {
                // Mirroring a pattern twice gives it back, so the same mapping serves in both
                // directions. Code 129 (128 + 1) maps to 48 (32 + 16), and 48 maps to 129.
                int from = MirrorCode(code);
                // Reads the untouched source, not the clone, because bits swap in pairs and an
                // earlier write would spoil a later read. Code 48 lies in word 48 >> 5 = 1, at bit
                // 48 & 31 = 16.
                bool set = (NodeSubset[(n * 8) + (from >> 5)] & (1 << (from & 31))) != 0;
                int word = (n * 8) + (code >> 5);
                subset[word] = set ? subset[word] | (1 << (code & 31)) : subset[word] & ~(1 << (code & 31));
            }
        }

        // Arrays that mirroring leaves alone are shared with this cascade, not copied, so writing
        // to one would change both.
        return new Cascade
        {
            Kind = Kind,
            WindowWidth = WindowWidth,
            WindowHeight = WindowHeight,
            StageFirst = StageFirst,
            StageThreshold = StageThreshold,
            ClassifierNode = ClassifierNode,
            ClassifierLeaf = ClassifierLeaf,
            NodeLeft = NodeLeft,
            NodeRight = NodeRight,
            NodeFeature = NodeFeature,
            NodeThreshold = NodeThreshold,
            NodeSubset = subset,
            Leaves = Leaves,
            FeatureRects = rects,
            FeatureWeights = FeatureWeights,
            FeatureTilted = FeatureTilted,
        };
    }

    // Pattern bits, clockwise from the top-left block: 128 64 32 / 1 . 16 / 2 4 8. Mirroring swaps left and right.
    private static int MirrorCode(int code)
        => (code & (64 | 4)) | ((code & 128) >> 2) | ((code & 32) << 2) | ((code & 1) << 4) | ((code & 16) >> 4) | ((code & 2) << 2) | ((code & 8) >> 2);

    /// <summary>Reads a cascade file.</summary>
    /// <exception cref="InvalidDataException">The file is not a complete, consistent cascade (the message says what is wrong).</exception>
    public static Cascade Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using FileStream stream = File.OpenRead(path);
        // Only the file name, without its folder, appears in error messages.
        return Load(stream, Path.GetFileName(path));
    }

    /// <summary>Reads a cascade from <paramref name="stream"/>; <paramref name="name"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The data is not a complete, consistent cascade.</exception>
    public static Cascade Load(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        XDocument document;
        try
        {
            // A document type declaration makes the reader throw an XmlException, reported below
            // like any other malformed XML; with no resolver, nothing outside the stream is
            // fetched.
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"Cascade \"{name}\" is not well-formed XML (truncated or damaged): {e.Message}", e);
        }

        // Int and Float throw plain number errors that do not know the cascade's name; they are
        // wrapped here, while the InvalidDataException from Bad passes the filter unchanged.
        try
        {
            return Parse(document, name);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new InvalidDataException($"Cascade \"{name}\" holds a value that is not a number: {e.Message}", e);
        }
    }

    private static Cascade Parse(XDocument document, string name)
    {
        XElement root = document.Root ?? throw Bad(name, "it has no root element");
        // Both cases fail; the inner test only picks a more helpful message when a child of the
        // root carries the old layout's type_id.
        XElement cascade = root.Element("cascade")
            ?? throw Bad(name, root.Elements().Any(e => e.Attribute("type_id")?.Value == "opencv-haar-classifier")
                ? "it is in the old cascade layout, which is not read; use a cascade with a <cascade> element"
                : "it has no <cascade> element");
        string stageType = Text(cascade, "stageType", name);
        if (stageType != "BOOST")
        {
            throw Bad(name, $"stage type \"{stageType}\" is not BOOST");
        }

        string featureType = Text(cascade, "featureType", name);
        CascadeFeatureKind kind = featureType switch
        {
            "HAAR" => CascadeFeatureKind.Haar,
            "LBP" => CascadeFeatureKind.Lbp,
            _ => throw Bad(name, $"feature type \"{featureType}\" is neither HAAR nor LBP"),
        };
        int width = Int(Text(cascade, "width", name));
        int height = Int(Text(cascade, "height", name));
        // At least 3 pixels each way are needed to hold a 3 × 3 LBP grid of one-pixel blocks.
        if (width < 3 || height < 3 || width > 512 || height > 512)
        {
            throw Bad(name, $"window {width}x{height} is out of range");
        }

        int stageNum = Int(Text(cascade, "stageNum", name));
        XElement[] stages = Items(cascade, "stages", name);
        // The announced count must match the elements found, and a cascade without stages is
        // refused.
        if (stageNum != stages.Length || stageNum == 0)
        {
            throw Bad(name, $"it announces {stageNum} stages but holds {stages.Length}");
        }

        XElement[] features = Items(cascade, "features", name);
        if (features.Length == 0)
        {
            throw Bad(name, "it has no features");
        }

        // Eight 32-bit words hold one bit for each of the 256 LBP patterns; zero marks a Haar
        // cascade in the steps below.
        int subsetWords = kind == CascadeFeatureKind.Lbp ? 8 : 0;
        var stageFirst = new List<int>(stageNum + 1);
        var stageThreshold = new List<float>(stageNum);
        var classifierNode = new List<int>();
        var classifierLeaf = new List<int>();
        var left = new List<int>();
        var right = new List<int>();
        var feature = new List<int>();
        var threshold = new List<float>();
        var subset = new List<int>();
        var leaves = new List<float>();
        for (int s = 0; s < stages.Length; s++)
        {
            XElement stage = stages[s];
            // Must be taken before this stage's classifiers are added, since the current count is
            // the index of its first one.
            stageFirst.Add(classifierNode.Count);
            stageThreshold.Add(Float(Text(stage, "stageThreshold", name)));
            XElement[] weak = Items(stage, "weakClassifiers", name);
            int announced = Int(Text(stage, "maxWeakCount", name));
            if (announced != weak.Length || weak.Length == 0)
            {
                throw Bad(name, $"stage {s} announces {announced} weak classifiers but holds {weak.Length}");
            }

            foreach (XElement classifier in weak)
            {
                string[] nodeWords = Words(Text(classifier, "internalNodes", name));
                float[] leafValues = Words(Text(classifier, "leafValues", name)).Select(Float).ToArray();
                // A Haar node is 4 numbers: left, right, feature and threshold. An LBP node is 11:
                // left, right, feature and 8 subset words. So 22 numbers in an LBP classifier mean
                // 2 nodes.
                int perNode = 3 + (subsetWords == 0 ? 1 : subsetWords);
                if (nodeWords.Length == 0 || nodeWords.Length % perNode != 0)
                {
                    throw Bad(name, $"stage {s} has a classifier whose node list ({nodeWords.Length} numbers) is not a whole number of {perNode}-number nodes");
                }

                int nodes = nodeWords.Length / perNode;
                // A binary tree with n nodes has n + 1 leaves, so 2 nodes need exactly 3 leaf
                // values.
                if (leafValues.Length != nodes + 1)
                {
                    throw Bad(name, $"stage {s} has a classifier with {nodes} nodes but {leafValues.Length} leaves");
                }

                // Both offsets are taken before this classifier's nodes and leaves are appended,
                // so they point at its first entries.
                classifierNode.Add(left.Count);
                classifierLeaf.Add(leaves.Count);
                for (int n = 0; n < nodes; n++)
                {
                    int at = n * perNode;
                    int l = Int(nodeWords[at]);
                    int r = Int(nodeWords[at + 1]);
                    int f = Int(nodeWords[at + 2]);
                    // Checked within the classifier's own numbering. With 3 nodes, node 1 may lead
                    // to node 2 or to leaves 0 to 3, written 0 to -3, but not back to node 1.
                    if (!Child(l, n, nodes) || !Child(r, n, nodes))
                    {
                        throw Bad(name, $"stage {s} has a node whose children ({l}, {r}) are out of range");
                    }

                    // Features are read after the stages, so the reference is checked against the
                    // number of feature elements.
                    if (f < 0 || f >= features.Length)
                    {
                        throw Bad(name, $"stage {s} refers to feature {f}, but there are {features.Length}");
                    }

                    left.Add(l);
                    right.Add(r);
                    feature.Add(f);
                    if (subsetWords == 0)
                    {
                        threshold.Add(Float(nodeWords[at + 3]));
                    }
                    else
                    {
                        // A filler that keeps one threshold per node; the test itself lies in the
                        // subset words.
                        threshold.Add(0f);
                        for (int w = 0; w < subsetWords; w++)
                        {
                            // Words are read as signed 32-bit numbers, so one with its top bit set
                            // has to be written as a negative number.
                            subset.Add(Int(nodeWords[at + 3 + w]));
                        }
                    }
                }

                leaves.AddRange(leafValues);
            }
        }

        // These closing entries let the last stage and classifier find their end like the others.
        // Two stages of 3 and 5 classifiers give StageFirst 0, 3, 8.
        stageFirst.Add(classifierNode.Count);
        classifierNode.Add(left.Count);
        classifierLeaf.Add(leaves.Count);

        // Each feature gets a fixed stride of 3 rectangles × 4 numbers and 3 weights, so its data
        // is found by multiplication alone.
        int[] rects = new int[features.Length * 12];
        float[] weights = new float[features.Length * 3];
        bool[] tilted = new bool[features.Length];
        for (int i = 0; i < features.Length; i++)
        {
            ReadFeature(features[i], i, kind, width, height, name, rects, weights, tilted);
        }

        return new Cascade
        {
            Kind = kind,
            WindowWidth = width,
            WindowHeight = height,
            HasTiltedFeatures = tilted.Any(t => t),
            StageFirst = [.. stageFirst],
            StageThreshold = [.. stageThreshold],
            ClassifierNode = [.. classifierNode],
            ClassifierLeaf = [.. classifierLeaf],
            NodeLeft = [.. left],
            NodeRight = [.. right],
            NodeFeature = [.. feature],
            NodeThreshold = [.. threshold],
            NodeSubset = [.. subset],
            Leaves = [.. leaves],
            FeatureRects = rects,
            FeatureWeights = weights,
            FeatureTilted = tilted,
        };
    }

    private static void ReadFeature(XElement element, int index, CascadeFeatureKind kind, int width, int height, string name, int[] rects, float[] weights, bool[] tilted)
    {
        if (kind == CascadeFeatureKind.Lbp)
        {
            int[] r = Words(Text(element, "rect", name)).Select(Int).ToArray();
            // The width and height are those of one block, so the grid takes three times each. In
            // a 24-pixel window, x = 10 with w = 5 would reach 25 and is refused.
            if (r.Length != 4 || r[0] < 0 || r[1] < 0 || r[2] <= 0 || r[3] <= 0 || r[0] + (3 * r[2]) > width || r[1] + (3 * r[3]) > height)
            {
                throw Bad(name, $"LBP feature {index} does not fit the {width}x{height} window");
            }

            // Fills only the first of the three slots; the others, the weights and the tilted flag
            // keep their zero defaults.
            r.CopyTo(rects, index * 12);
            return;
        }

        XElement[] parts = Items(element, "rects", name);
        if (parts.Length is < 2 or > 3)
        {
            throw Bad(name, $"Haar feature {index} has {parts.Length} rectangles (2 or 3 expected)");
        }

        // A missing tilted element means upright.
        bool isTilted = element.Element("tilted") is { } t && Int(t.Value.Trim()) != 0;
        tilted[index] = isTilted;
        for (int k = 0; k < parts.Length; k++)
        {
            string[] words = Words(parts[k].Value);
            if (words.Length != 5)
            {
                throw Bad(name, $"Haar feature {index} has a rectangle of {words.Length} numbers (5 expected)");
            }

            int x = Int(words[0]);
            int y = Int(words[1]);
            int w = Int(words[2]);
            int h = Int(words[3]);
            // A tilted rectangle starts at its top corner and runs w down to the right and h down
            // to the left. With x = 10, y = 2, w = 4 and h = 3 it spans x from 7 to 14 and y from
            // 2 to 9, and that whole extent must lie in the window.
            bool fits = isTilted
                ? w > 0 && h > 0 && x - h >= 0 && x + w <= width && y >= 0 && y + w + h <= height
                : w > 0 && h > 0 && x >= 0 && y >= 0 && x + w <= width && y + h <= height;
            if (!fits)
            {
                throw Bad(name, $"Haar feature {index} has a rectangle outside the {width}x{height} window");
            }

            // With only two rectangles, the third slot is never written and keeps the zero size
            // that marks it unused.
            int at = (index * 12) + (k * 4);
            rects[at] = x;
            rects[at + 1] = y;
            rects[at + 2] = w;
            rects[at + 3] = h;
            weights[(index * 3) + k] = Float(words[4]);
        }
    }

    // A child is a leaf (<= 0) or a later node, so every walk ends.
    private static bool Child(int child, int node, int nodes) => child <= 0 ? -child <= nodes : child > node && child < nodes;

    /// <summary>
    /// Takes only the direct children named "_", the format's list entries. A missing list throws,
    /// but an empty one gives an empty array, so callers check the length themselves.
    /// </summary>
    private static XElement[] Items(XElement parent, string child, string name)
        => (parent.Element(child) ?? throw Bad(name, $"<{parent.Name}> has no <{child}>")).Elements("_").ToArray();

    /// <summary>
    /// An empty element gives an empty string, which Int and Float then reject as a format error.
    /// </summary>
    private static string Text(XElement parent, string child, string name)
        => (parent.Element(child) ?? throw Bad(name, $"<{parent.Name}> has no <{child}>")).Value.Trim();

    /// <summary>
    /// A null separator splits at any white space, so number lists may run over several lines.
    /// </summary>
    private static string[] Words(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The invariant culture keeps parsing independent of the machine's regional settings.
    /// </summary>
    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string text)
    {
        float value = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Refuses NaN and infinity, which would upset the leaf sums and threshold comparisons;
        // Load turns this exception into InvalidDataException.
        return float.IsFinite(value) ? value : throw new FormatException($"\"{text}\" is not a finite number");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// after ?? and in switch arms.
    /// </summary>
    private static InvalidDataException Bad(string name, string what) => new($"Cascade \"{name}\" is not usable: {what}");
}
