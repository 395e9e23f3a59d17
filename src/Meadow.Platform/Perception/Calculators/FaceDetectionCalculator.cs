using System.Numerics;
using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// IMAGE → DETECTIONS of faces found by the trained cascades (frontal, and profile both ways), scoring at least the
/// face-detection options' minimum score, best first. Each detection carries the six keypoints measured from the
/// face's 68 landmarks. MODEL_TYPE 0 (short range) or 1 (full range) picks the scan settings (<see cref="FaceRange"/>).
/// </summary>
internal sealed class FaceDetectionCalculator : Calculator
{
    private float _minScore;
    private FaceRange _range;
    private FaceFinder? _finder;

    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        return status.IsOk ? Require(node, node.OutputStream, "output stream", "DETECTIONS") : status;
    }

    public override Status Open(CalculatorContext context)
    {
        _minScore = context.Options<FaceDetectionOptions>().MinScoreThresh;
        _range = context.SidePacketValue("MODEL_TYPE", 0) == 1 ? FaceRange.Full : FaceRange.Short;
        _finder = FaceModels.Finder(context, _range);
        return Status.Ok;
    }

    public override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is not null && _finder is not null)
        {
            GrayImage gray = GrayImage.From(image);
            context.Output("DETECTIONS", _finder.Find(gray, _range, _minScore).Select(f => ToDetection(f, gray.Width, gray.Height)).ToList());
        }

        return Status.Ok;
    }

    internal static Detection ToDetection(FoundFace face, int width, int height)
    {
        var scale = new Vector2(1f / width, 1f / height);
        Vector2[] points = face.Points.Select(p => p * scale).ToArray();
        var detection = new Detection
        {
            Label = "face",
            Score = face.Score,
            XMin = face.Box.X / width,
            YMin = face.Box.Y / height,
            Width = face.Box.Width / width,
            Height = face.Box.Height / height,
            FacePoints = points,
        };
        detection.RelativeKeypoints.AddRange(
        [
            FaceShape68.Centre(points, FaceShape68.RightEye),
            FaceShape68.Centre(points, FaceShape68.LeftEye),
            points[30],
            FaceShape68.Centre(points, FaceShape68.InnerLips),
            points[0],
            points[16],
        ]);
        return detection;
    }
}
