using System.Text.RegularExpressions;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Configuration edits and side packets the graph runners share. Main thread.</summary>
internal static class GraphConfigEdits
{
    /// <summary>
    /// Validates <paramref name="config"/>, writes the detection confidence into the selected decoders and the
    /// tracking confidence into the selected threshold nodes of the expanded configuration, and initialises the
    /// graph with it. Both node lists are made before any edit; nodes without the options extension stay as they are.
    /// </summary>
    public static Status InitializeWithThresholds(
        CalculatorGraph graph,
        CalculatorGraphConfig config,
        Func<NodeConfig, bool> isDecoder,
        Func<NodeConfig, bool> isThreshold,
        float minDetectionConfidence,
        float minTrackingConfidence,
        bool decoderOptionsPacked = false)
    {
        using var validated = new ValidatedGraphConfig();
        Status status = validated.Initialize(config);
        if (!status.IsOk)
        {
            return status;
        }

        var registry = new ExtensionRegistry().Add<DetectionDecoderOptions>().Add<ThresholdingOptions>();
        CalculatorGraphConfig expanded = validated.Config(registry)!;
        var decoders = expanded.Node.Where(isDecoder).ToList();
        var thresholds = expanded.Node.Where(isThreshold).ToList();
        foreach (NodeConfig node in decoders)
        {
            if (decoderOptionsPacked)
            {
                foreach (PackedOptions packed in node.NodeOptions)
                {
                    if (packed.TryUnpack(out DetectionDecoderOptions decoder))
                    {
                        decoder.MinScoreThresh = minDetectionConfidence;
                        var options = new CalculatorOptions();
                        options.SetExtension(decoder);
                        node.Options = options;
                        break;
                    }
                }
            }
            else if (node.Options.GetExtension<DetectionDecoderOptions>() is { } decoder)
            {
                decoder.MinScoreThresh = minDetectionConfidence;
                node.Options.SetExtension(decoder);
            }
        }

        foreach (NodeConfig node in thresholds)
        {
            if (node.Options.GetExtension<ThresholdingOptions>() is { } thresholding)
            {
                thresholding.Threshold = minTrackingConfidence;
                node.Options.SetExtension(thresholding);
            }
        }

        return graph.Initialize(expanded);
    }

    public static Func<NodeConfig, bool> NameMatches(string pattern)
    {
        var regex = new Regex(pattern, RegexOptions.CultureInvariant);
        return node => regex.IsMatch(node.Name);
    }

    public static Func<NodeConfig, bool> CalculatorIs(string calculator) => node => string.Equals(node.Calculator, calculator, StringComparison.Ordinal);

    /// <summary>Adds "output_rotation" and the output flips so that an output image has the input image's orientation.</summary>
    public static void AddOutputOrientation(SidePacket sidePacket, ImageSource imageSource, RunningMode runningMode)
    {
        int rotation = imageSource.rotation;
        bool inverted = rotation is 90 or 270;
        bool horizontal = !inverted && imageSource.isHorizontallyFlipped;
        bool vertical = (!runningMode.IsSynchronous() && imageSource.isVerticallyFlipped) ^ (inverted && imageSource.isHorizontallyFlipped);
        if (rotation == 180 || (horizontal && vertical))
        {
            rotation = (rotation + 180) % 360;
            horizontal = !horizontal;
            vertical = !vertical;
        }

        sidePacket.Emplace("output_rotation", Packet.Create(rotation));
        sidePacket.Emplace("output_horizontally_flipped", Packet.Create(horizontal));
        sidePacket.Emplace("output_vertically_flipped", Packet.Create(vertical));
    }

    public static OutputStream<T> Require<T>(OutputStream<T>? stream, string name) =>
        stream ?? throw new InvalidOperationException($"\"{name}\" exists only between the graph's configuration and Stop; subscribe in the solution's run start");

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>A confidence setting clamped to [0, 1]; NaN is refused.</summary>
    public static float Confidence(float value) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "A confidence must be a number") : Clamp01(value);

    /// <summary>The pose landmark model file of a model complexity: 0 lite, 1 full, 2 heavy.</summary>
    public static string PoseLandmarkModel(int complexity) => complexity switch
    {
        0 => "pose_landmark_lite.bytes",
        1 => "pose_landmark_full.bytes",
        2 => "pose_landmark_heavy.bytes",
        _ => throw new InternalException($"Invalid model complexity: {complexity}"),
    };
}
