using Meadow.Platform.Perception.Inference;

namespace Meadow.Platform.Perception.Calculators;

/// <summary>Shared plumbing of the nodes that derive results from a frame's person evidence (IMAGE, MASK and FACES inputs).</summary>
internal abstract class PersonEvidenceCalculator : Calculator
{
    public override Status Validate(NodeConfig node)
    {
        Status status = RequireOneOf(node, node.InputStream, "input stream", "IMAGE", "IMAGE_GPU");
        status = status.IsOk ? Require(node, node.InputStream, "input stream", "MASK", "FACES") : status;
        return status.IsOk ? ValidateOutputs(node) : status;
    }

    public sealed override Status Process(CalculatorContext context)
    {
        ImageFrame? image = ImageOps.FromInput(context.Input("IMAGE") ?? context.Input("IMAGE_GPU"));
        if (image is null)
        {
            return Status.Ok;
        }

        PersonEvidence? evidence = PersonEvidence.From(image, context.InputValue<ImageFrame>("MASK"), context.InputValue<List<Detection>>("FACES"));
        Emit(context, image, evidence);
        return Status.Ok;
    }

    protected abstract Status ValidateOutputs(NodeConfig node);

    /// <summary>Sends this frame's results; <paramref name="evidence"/> is null when the frame shows no person.</summary>
    protected abstract void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence);

    protected static Detection Box(float x, float y, float width, float height, ImageFrame image, string label, float score) => new()
    {
        Label = label,
        Score = score,
        XMin = x / image.Width,
        YMin = y / image.Height,
        Width = width / image.Width,
        Height = height / image.Height,
    };
}

/// <summary>IMAGE + MASK + FACES → MASK: hair (<see cref="HairSegmenter"/>), at the segmentation options' size or the input's.</summary>
internal sealed class HairSegmentationCalculator : PersonEvidenceCalculator
{
    private SegmentationOptions _options = new();

    public override Status Open(CalculatorContext context)
    {
        _options = context.Options<SegmentationOptions>();
        return _options.OutputWidth < 0 || _options.OutputHeight < 0
            ? Status.InvalidArgument("output_width and output_height must not be negative")
            : Status.Ok;
    }

    protected override Status ValidateOutputs(NodeConfig node) => Require(node, node.OutputStream, "output stream", "MASK");

    protected override void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence)
    {
        int width = _options.OutputWidth > 0 ? _options.OutputWidth : image.Width;
        int height = _options.OutputHeight > 0 ? _options.OutputHeight : image.Height;
        context.Output("MASK", HairSegmenter.Segment(evidence, width, height));
    }
}

/// <summary>IMAGE + MASK + FACES → DETECTIONS: one "person" box per person region that holds a face (none without a person).</summary>
internal sealed class PersonDetectionCalculator : PersonEvidenceCalculator
{
    protected override Status ValidateOutputs(NodeConfig node) => Require(node, node.OutputStream, "output stream", "DETECTIONS");

    protected override void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence)
    {
        List<Detection> faces = context.InputValue<List<Detection>>("FACES") ?? [];
        var people = new List<Detection>();
        foreach ((FaceBox face, float x, float y, float w, float h) in evidence?.PersonBoxes() ?? [])
        {
            float score = faces.Where(f => MathF.Abs((f.XCenter * image.Width) - face.CentreX) < 1f && MathF.Abs((f.YCenter * image.Height) - face.CentreY) < 1f).Select(f => f.Score).DefaultIfEmpty(0.5f).Max();
            people.Add(Box(x, y, w, h, image, "person", score));
        }

        context.Output("DETECTIONS", people);
    }
}

/// <summary>IMAGE + MASK + FACES → DETECTIONS: "palm" boxes of the hands found (<see cref="HandFinder"/>), at most MAX_RESULTS (side packet).</summary>
internal sealed class PalmDetectionCalculator : PersonEvidenceCalculator
{
    private int _maxHands = 2;

    public override Status Open(CalculatorContext context)
    {
        _maxHands = context.SidePacketValue("MAX_RESULTS", 2);
        return Status.Ok;
    }

    protected override Status ValidateOutputs(NodeConfig node) => Require(node, node.OutputStream, "output stream", "DETECTIONS");

    protected override void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence) =>
        context.Output("DETECTIONS", HandFinder.Find(evidence, _maxHands).Select(h => Box(h.X, h.Y, h.Width, h.Height, image, "palm", h.Score)).ToList());
}

/// <summary>
/// IMAGE + MASK + FACES + PALMS (detections) → MULTI_LANDMARKS, MULTI_WORLD_LANDMARKS and HANDEDNESS for each
/// palm, in palm order: of the 21 hand points the wrist (0) and the fingertips found on the outline (4, 8, 12,
/// 16, 20 in order round the wrist) are measured, the others have presence 0 and sit on the wrist. Handedness is
/// the side of the face the hand is on (the subject's left on the picture's right). LEFT_HAND and RIGHT_HAND,
/// when wired, get the one hand of that side.
/// </summary>
internal sealed class HandLandmarksFromPalmsCalculator : PersonEvidenceCalculator
{
    private static readonly int[] s_tipIndices = [4, 8, 12, 16, 20];

    protected override Status ValidateOutputs(NodeConfig node)
    {
        Status status = Require(node, node.InputStream, "input stream", "PALMS");
        return status.IsOk ? RequireOneOf(node, node.OutputStream, "output stream", "MULTI_LANDMARKS", "LEFT_HAND", "RIGHT_HAND") : status;
    }

    protected override void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence)
    {
        List<Detection> palms = context.InputValue<List<Detection>>("PALMS") ?? [];
        List<HandRegion> hands = HandFinder.Find(evidence, int.MaxValue);
        var landmarks = new List<NormalizedLandmarkList>();
        var world = new List<LandmarkList>();
        var handedness = new List<ClassificationList>();
        foreach (Detection palm in palms)
        {
            HandRegion? hand = hands.MinBy(h => MathF.Abs((h.X / image.Width) - palm.XMin) + MathF.Abs((h.Y / image.Height) - palm.YMin));
            if (hand is null || evidence is null)
            {
                continue;
            }

            var points = new NormalizedLandmark[21];
            var wrist = new NormalizedLandmark(hand.Wrist.X / image.Width, hand.Wrist.Y / image.Height, 0f, 0f, 0f);
            Array.Fill(points, wrist);
            points[0] = wrist with { Visibility = 1f, Presence = 1f };
            for (int i = 0; i < hand.Tips.Count && i < s_tipIndices.Length; i++)
            {
                points[s_tipIndices[i]] = new NormalizedLandmark(hand.Tips[i].X / image.Width, hand.Tips[i].Y / image.Height);
            }

            var list = new NormalizedLandmarkList(points);
            landmarks.Add(list);

            // Metres from the face's size (a face is about 0.2 m from brow to chin), round the wrist.
            float metres = 0.2f / evidence.Faces[0].Height;
            var metresList = new LandmarkList();
            metresList.Landmark.AddRange(points.Select(p => new Landmark(((p.X * image.Width) - hand.Wrist.X) * metres, ((p.Y * image.Height) - hand.Wrist.Y) * metres, 0f, p.Visibility, p.Presence)));
            world.Add(metresList);
            string side = hand.RightOfFace ? "Left" : "Right";
            var classes = new ClassificationList();
            classes.Classification.Add(new Classification(hand.RightOfFace ? 0 : 1, palm.Score, side));
            handedness.Add(classes);
            if (hand.RightOfFace ? context.HasOutputTag("LEFT_HAND") : context.HasOutputTag("RIGHT_HAND"))
            {
                context.Output(hand.RightOfFace ? "LEFT_HAND" : "RIGHT_HAND", list);
            }
        }

        context.Output("MULTI_LANDMARKS", landmarks);
        context.Output("MULTI_WORLD_LANDMARKS", world);
        context.Output("HANDEDNESS", handedness);
    }
}

/// <summary>
/// IMAGE + MASK + FACES → DETECTIONS (the "person" box of the mask region under the largest face), LANDMARKS (33
/// body points, <see cref="PoseEstimator"/>; points not found have presence 0 and sit on the nose), WORLD_LANDMARKS
/// (metres from the face's size, round the hips' middle or else the shoulders') and SCORE (1 with a person, else 0).
/// Head points come from the face's measured keypoints when its detection carries them.
/// </summary>
internal sealed class PoseFromPersonCalculator : PersonEvidenceCalculator
{
    protected override Status ValidateOutputs(NodeConfig node) => RequireOneOf(node, node.OutputStream, "output stream", "LANDMARKS", "DETECTIONS");

    protected override void Emit(CalculatorContext context, ImageFrame image, PersonEvidence? evidence)
    {
        if (evidence is null)
        {
            context.Output("SCORE", 0f);
            return;
        }

        List<Detection> faces = context.InputValue<List<Detection>>("FACES") ?? [];
        FaceBox main = evidence.Faces[0];
        Detection? face = faces.MinBy(f => MathF.Abs((f.XCenter * image.Width) - main.CentreX) + MathF.Abs((f.YCenter * image.Height) - main.CentreY));
        (float X, float Y, float Presence)[] points = PoseEstimator.Estimate(evidence, HeadPoints.From(face, image), HandFinder.Find(evidence, 2));
        (float nx, float ny, _) = points[0];
        var list = new NormalizedLandmarkList(points.Select(p => p.Presence > 0
            ? new NormalizedLandmark(p.X / image.Width, p.Y / image.Height, 0f, p.Presence, p.Presence)
            : new NormalizedLandmark(nx / image.Width, ny / image.Height, 0f, 0f, 0f)));

        bool hips = points[23].Presence > 0 && points[24].Presence > 0;
        float ox = hips ? (points[23].X + points[24].X) / 2f : (points[11].X + points[12].X) / 2f;
        float oy = hips ? (points[23].Y + points[24].Y) / 2f : (points[11].Y + points[12].Y) / 2f;
        float metres = 0.2f / main.Height;
        var world = new LandmarkList();
        world.Landmark.AddRange(list.Landmark.Select(l => new Landmark(((l.X * image.Width) - ox) * metres, ((l.Y * image.Height) - oy) * metres, 0f, l.Visibility, l.Presence)));

        (FaceBox _, float bx, float by, float bw, float bh) = evidence.PersonBoxes()[0];
        context.Output("DETECTIONS", new List<Detection> { Box(bx, by, bw, bh, image, "person", face?.Score ?? 0.5f) });
        context.Output("LANDMARKS", list);
        context.Output("WORLD_LANDMARKS", world);
        context.Output("SCORE", 1f);
    }
}

/// <summary>
/// The pose's head points (0 nose … 10 mouth right) a face detection measured, in pixels: from its 68 landmarks
/// when it carries them (nose tip, eye corners and centres, the jaw's top ends for the ears, mouth corners), else
/// from its six keypoints (nose, eye centres, ears). The pose's "left" is the subject's left.
/// </summary>
internal static class HeadPoints
{
    // Pose index → the 68-point indices whose mean it is (the subject's right eye is 36..41, the left 42..47).
    private static readonly (int Index, int[] From)[] s_from68 =
    [
        (0, [30]), (1, [42]), (2, [42, 43, 44, 45, 46, 47]), (3, [45]), (4, [39]), (5, [36, 37, 38, 39, 40, 41]), (6, [36]),
        (7, [16]), (8, [0]), (9, [54]), (10, [48]),
    ];

    // Pose index → keypoint index (right eye, left eye, nose tip, mouth centre, right ear, left ear).
    private static readonly (int Index, int From)[] s_fromKeypoints = [(0, 2), (2, 1), (5, 0), (7, 5), (8, 4)];

    public static IReadOnlyDictionary<int, (float X, float Y)> From(Detection? face, ImageFrame image)
    {
        var points = new Dictionary<int, (float X, float Y)>();
        if (face?.FacePoints is { Length: 68 } marks)
        {
            foreach ((int index, int[] from) in s_from68)
            {
                System.Numerics.Vector2 mean = from.Aggregate(System.Numerics.Vector2.Zero, (sum, i) => sum + marks[i]) / from.Length;
                points[index] = (mean.X * image.Width, mean.Y * image.Height);
            }
        }
        else if (face?.RelativeKeypoints is { Count: 6 } keys)
        {
            foreach ((int index, int from) in s_fromKeypoints)
            {
                points[index] = (keys[from].X * image.Width, keys[from].Y * image.Height);
            }
        }

        return points;
    }
}
