/*
 * Builds a face mesh for each detection, with iris points added on request. Open decides on the
 * irises and loads the finder, which Process needs before it outputs anything. Mesh then works in
 * pixels throughout, from the 68 landmarks to the warped mesh and the irises, and divides by the
 * image size only when it adds a point to the list.
 */
using System.Numerics;
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE + DETECTION or DETECTIONS of faces → LANDMARKS or MULTI_LANDMARKS: the 468-point mesh warped onto each face's
/// 68 measured landmarks (those the detector measured, else measured here in the detection's box). With the layout
/// FACE_WITH_IRIS, or the REFINE side packet set, 10 iris points follow, measured in each eye (subject's right eye
/// first). Points are relative to the image; z is relative to its width.
/// </summary>
internal sealed class FaceLandmarkCalculator : Calculator
{
    private const int IrisPoints = 5;

    private bool _withIris;
    private FaceFinder? _finder;

    public override Status Validate(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "IMAGE");
        status = status.IsOk ? RequireOneOf(node, node.InputStream, "input stream", "DETECTION", "DETECTIONS") : status;
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "LANDMARKS", "MULTI_LANDMARKS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _withIris = context.Options<LandmarksFromRegionOptions>().Layout == LandmarkLayout.FACE_WITH_IRIS || context.SidePacketValue("REFINE", false);
        // A missing model file throws here, so the failure shows on opening and not at the first
        // image.
        _finder = FaceModels.Finder(context, FaceRange.Short);
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE"));
        Detection? one = context.InputValue<Detection>("DETECTION");
        List<Detection>? many = context.InputValue<List<Detection>>("DETECTIONS");
        if (image is null || _finder is null || (one is null && many is null))
        {
            return Status.Ok;
        }

        GrayImage gray = GrayImage.From(image);
        if (one is not null)
        {
            context.Output("LANDMARKS", Mesh(gray, one));
        }

        if (many is not null)
        {
            context.Output("MULTI_LANDMARKS", many.Select(d => Mesh(gray, d)).ToList());
        }

        return Status.Ok;
    }

    private NormalizedLandmarkList Mesh(GrayImage gray, Detection detection)
    {
        int w = gray.Width;
        int h = gray.Height;
        Vector2[] points;
        // Landmarks are reused only when there are exactly 68; null or any other count leads to a
        // new measurement inside the detection's box.
        if (detection.FacePoints is { Length: FaceShape68.PointCount } measured)
        {
            points = measured.Select(p => new Vector2(p.X * w, p.Y * h)).ToArray();
        }
        else
        {
            points = _finder!.Measure(gray, new System.Drawing.RectangleF(detection.XMin * w, detection.YMin * h, detection.Width * w, detection.Height * h));
        }

        // The buffer is released when Mesh returns, so stack use does not grow with the number of
        // faces.
        Span<Vector3> mesh = stackalloc Vector3[FaceMeshWarp.MeshPointCount];
        FaceMeshWarp.Warp(points, mesh);
        var list = new NormalizedLandmarkList();
        float score = detection.Score;
        foreach (Vector3 p in mesh)
        {
            // In a 640 x 480 image, the pixel point (320, 120, 32) becomes (0.5, 0.25, 0.05).
            list.Landmark.Add(new NormalizedLandmark(p.X / w, p.Y / h, p.Z / w, score, score));
        }

        if (_withIris)
        {
            Span<Vector2> iris = stackalloc Vector2[IrisPoints];
            // The order fixes the indices: after mesh points 0 to 467, the right eye takes 468 to
            // 472 and the left 473 to 477. Both eyes share one buffer, so each eye's points are
            // added to the list before the next call overwrites them.
            foreach (Range eye in (ReadOnlySpan<Range>)[FaceShape68.RightEye, FaceShape68.LeftEye])
            {
                IrisLocator.Locate(gray, points.AsSpan(eye), iris);
                foreach (Vector2 p in iris)
                {
                    list.Landmark.Add(new NormalizedLandmark(p.X / w, p.Y / h, 0f, score, score));
                }
            }
        }

        return list;
    }
}
