/*
 * Produces landmarks by stretching a fixed layout over a region, so positions depend on the
 * rectangle alone and not on image content. Open stores the layout and the refine flag; Process
 * reduces either kind of input to rectangle and score pairs, which Place turns into image
 * coordinates and World into metres. Single and list inputs are handled independently, so one call
 * can serve both.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// Lays a landmark set (options' layout) into each region: DETECTION or NORM_RECT → LANDMARKS, WORLD_LANDMARKS
/// and SCORE (the detection's score, 1 for a rectangle); DETECTIONS or NORM_RECTS → MULTI_LANDMARKS and
/// MULTI_WORLD_LANDMARKS. The REFINE side packet (optional) adds the iris points to a face.
/// </summary>
internal sealed class LandmarksFromRegionCalculator : Calculator
{
    private LandmarkLayout _layout;
    /// <summary>
    /// Matters for the FACE layout only, raising it from 468 to 478 points; FACE_WITH_IRIS has the
    /// iris points regardless.
    /// </summary>
    private bool _refine;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "DETECTION", "DETECTIONS", "NORM_RECT", "NORM_RECTS");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "LANDMARKS", "MULTI_LANDMARKS", "WORLD_LANDMARKS", "MULTI_WORLD_LANDMARKS", "SCORE") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _layout = context.Options<LandmarksFromRegionOptions>().Layout;
        _refine = context.SidePacketValue("REFINE", false);
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        (NormalizedRect Rect, float Score)? single = null;
        // A detection takes precedence; NORM_RECT is read only when no detection came.
        if (context.InputValue<Detection>("DETECTION") is { } detection)
        {
            // Default region options are used for the conversion, so this node's own options do
            // not alter the rectangle.
            single = (DetectionsToRectsCalculator.ToRect(detection, new RegionOptions()), detection.Score);
        }
        else if (context.InputValue<NormalizedRect>("NORM_RECT") is { } rect)
        {
            single = (rect, 1f);
        }

        if (single is { } one)
        {
            context.Output("LANDMARKS", Place(one.Rect, one.Score));
            context.Output("WORLD_LANDMARKS", World(one.Rect, one.Score));
            context.Output("SCORE", one.Score);
        }

        List<(NormalizedRect Rect, float Score)>? many = null;
        if (context.InputValue<List<Detection>>("DETECTIONS") is { } detections)
        {
            many = detections.Select(d => (DetectionsToRectsCalculator.ToRect(d, new RegionOptions()), d.Score)).ToList();
        }
        else if (context.InputValue<List<NormalizedRect>>("NORM_RECTS") is { } rects)
        {
            many = rects.Select(r => (r, 1f)).ToList();
        }

        // An empty input list still sends empty result lists, while a missing one sends nothing.
        if (many is not null)
        {
            context.Output("MULTI_LANDMARKS", many.Select(m => Place(m.Rect, m.Score)).ToList());
            context.Output("MULTI_WORLD_LANDMARKS", many.Select(m => World(m.Rect, m.Score)).ToList());
        }

        return Status.Ok;
    }

    /// <summary>
    /// Maps layout coordinates so that 0.5 falls on the rectangle's centre: with XCenter 0.5 and
    /// Width 0.4, u = 0.75 gives x = 0.6. The score serves as both visibility and presence, so a
    /// score of 0 makes LandmarksToRectCalculator ignore these points.
    /// </summary>
    private NormalizedLandmarkList Place(NormalizedRect rect, float score)
    {
        var list = new NormalizedLandmarkList();
        foreach ((float u, float v) in LandmarkLayouts.For(_layout, _refine))
        {
            float x = rect.XCenter + ((u - 0.5f) * rect.Width);
            float y = rect.YCenter + ((v - 0.5f) * rect.Height);
            list.Landmark.Add(new NormalizedLandmark(x, y, 0f, score, score));
        }

        return list;
    }

    /// <summary>
    /// Height cancels out of y, which spans -0.85 to 0.85 for v from 0 to 1: at Height 0.5 the
    /// factor is 3.4, and v = 1 gives 0.5 * 0.5 * 3.4 = 0.85. A height of zero uses factor 1 to
    /// avoid dividing by it.
    /// </summary>
    private LandmarkList World(NormalizedRect rect, float score)
    {
        // Metres about the region's centre, taking the region's height as a body height of 1.7 m.
        float metresPerUnit = rect.Height > 0 ? 1.7f / rect.Height : 1f;
        var list = new LandmarkList();
        foreach ((float u, float v) in LandmarkLayouts.For(_layout, _refine))
        {
            list.Landmark.Add(new Landmark((u - 0.5f) * rect.Width * metresPerUnit, (v - 0.5f) * rect.Height * metresPerUnit, 0f, score, score));
        }

        return list;
    }
}
