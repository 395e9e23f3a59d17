namespace Meadow.Platform.Perception;

/// <summary>Options of "ThresholdingCalculator": the threshold that turns a score into a flag.</summary>
public sealed class ThresholdingOptions : OptionsMessage
{
    public const string Name = "ThresholdingOptions";

    private readonly OptionField[] _fields;

    public ThresholdingOptions()
    {
        _fields =
        [
            new(1, "threshold", OptionFieldKind.Double, () => Threshold, v => Threshold = (double)v),
        ];
    }

    /// <summary>A score at or above this sets the flag.</summary>
    public double Threshold { get; set; } = 0.5;

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
