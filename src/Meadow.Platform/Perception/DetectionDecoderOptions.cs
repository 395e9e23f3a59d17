namespace Meadow.Platform.Perception;

/// <summary>Options of the detection decoder ("TensorsToDetectionsCalculator"): the score filter over candidate detections.</summary>
public sealed class DetectionDecoderOptions : OptionsMessage
{
    public const string Name = "DetectionDecoderOptions";

    private readonly OptionField[] _fields;

    public DetectionDecoderOptions()
    {
        _fields =
        [
            new(1, "min_score_thresh", OptionFieldKind.Float, () => MinScoreThresh, v => MinScoreThresh = (float)v),
            new(2, "max_results", OptionFieldKind.Int32, () => MaxResults, v => MaxResults = (int)v),
        ];
    }

    /// <summary>Detections scoring below this are dropped.</summary>
    public float MinScoreThresh { get; set; } = 0.5f;

    /// <summary>At most this many detections pass, best first; 0 or less keeps all.</summary>
    public int MaxResults { get; set; }

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
