/*
 * Holds the score limit for face detection and offers it both as a typed property and as a
 * numbered, named field.
 */
namespace Meadow.Platform.Perception;

/// <summary>Options of the face detection calculators.</summary>
public sealed class FaceDetectionOptions : OptionsMessage
{
    public const string Name = "FaceDetectionOptions";

    private readonly OptionField[] _fields;

    public FaceDetectionOptions()
    {
        // Built in the constructor because the delegates capture this instance; they go through
        // the property, so both views share one value.
        _fields =
        [
            new(1, "min_score_thresh", OptionFieldKind.Float, () => MinScoreThresh, v => MinScoreThresh = (float)v),
        ];
    }

    /// <summary>Faces scoring below this are dropped.</summary>
    public float MinScoreThresh { get; set; } = 0.5f;

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
