/*
 * Derives regions from landmarks for later nodes to work on. Open must run first to load the
 * region options; Process then sends each landmark list through ToRect, which selects points with
 * Pick, drops the absent ones and bounds the rest. A list with no usable point yields no rectangle
 * instead of an empty one.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// LANDMARKS → NORM_RECT, MULTI_LANDMARKS → NORM_RECTS: the bounding rectangle of the landmarks (or, by the
/// region options, of a pose's face or one hand), scaled about its centre; landmarks of presence 0 do not count.
/// </summary>
internal sealed class LandmarksToRectCalculator : Calculator
{
    /// <summary>
    /// These three tables index the 33-point pose layout and mean nothing for hand or face landmark
    /// sets.
    /// </summary>
    private static readonly int[] s_face = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    private static readonly int[] s_leftHand = [15, 17, 19, 21];
    private static readonly int[] s_rightHand = [16, 18, 20, 22];

    private RegionOptions _options = new();

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "LANDMARKS", "MULTI_LANDMARKS");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "NORM_RECT", "NORM_RECTS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<RegionOptions>();
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        if (context.InputValue<NormalizedLandmarkList>("LANDMARKS") is { } one && ToRect(one) is { } rect)
        {
            context.Output("NORM_RECT", rect);
        }

        if (context.InputValue<List<NormalizedLandmarkList>>("MULTI_LANDMARKS") is { } many)
        {
            // Lists without a rectangle are dropped, so the output can be shorter than the input
            // and positions need not match: three lists with an unusable middle one give two
            // rectangles.
            context.Output("NORM_RECTS", many.Select(ToRect).OfType<NormalizedRect>().ToList());
        }

        return Status.Ok;
    }

    private NormalizedRect? ToRect(NormalizedLandmarkList list)
    {
        IEnumerable<NormalizedLandmark> points = _options.Region switch
        {
            BodyRegion.FACE => Pick(list, s_face),
            BodyRegion.LEFT_HAND => Pick(list, s_leftHand),
            BodyRegion.RIGHT_HAND => Pick(list, s_rightHand),
            _ => list.Landmark,
        };
        // Points a node could not find carry presence 0 and are left out.
        var chosen = points.Where(p => p.Presence > 0f).ToList();
        if (chosen.Count == 0)
        {
            return null;
        }

        float minX = chosen.Min(p => p.X), maxX = chosen.Max(p => p.X);
        float minY = chosen.Min(p => p.Y), maxY = chosen.Max(p => p.Y);
        // The 0.01 floor applies before scaling, so a single point still gives a region with sides
        // of 0.01 times Scale.
        float w = Math.Max(maxX - minX, 0.01f) * _options.Scale;
        float h = Math.Max(maxY - minY, 0.01f) * _options.Scale;
        if (_options.Square)
        {
            // The sides become equal in normalised units, which is square in pixels only on a
            // square image.
            w = h = Math.Max(w, h);
        }

        return new NormalizedRect((minX + maxX) / 2f, (minY + maxY) / 2f, w, h);
    }

    /// <summary>
    /// Indices beyond the end are skipped, so a short list gives fewer points, or none, without
    /// throwing.
    /// </summary>
    private static IEnumerable<NormalizedLandmark> Pick(NormalizedLandmarkList list, int[] indices) =>
        indices.Where(i => i < list.Count).Select(i => list.Landmark[i]);
}
