namespace Meadow.Platform.Perception;

/// <summary>Options of "LuminanceSegmentationCalculator".</summary>
public sealed class SegmentationOptions : OptionsMessage
{
    public const string Name = "SegmentationOptions";

    private readonly OptionField[] _fields;

    public SegmentationOptions()
    {
        _fields =
        [
            new(1, "threshold", OptionFieldKind.Float, () => Threshold, v => Threshold = (float)v),
            new(2, "invert", OptionFieldKind.Bool, () => Invert, v => Invert = (bool)v),
            new(3, "output_width", OptionFieldKind.Int32, () => OutputWidth, v => OutputWidth = (int)v),
            new(4, "output_height", OptionFieldKind.Int32, () => OutputHeight, v => OutputHeight = (int)v),
        ];
    }

    /// <summary>Luminance (0..1) where the mask turns from background to foreground.</summary>
    public float Threshold { get; set; } = 0.5f;

    /// <summary>Dark pixels are the foreground (hair) instead of bright ones.</summary>
    public bool Invert { get; set; }

    /// <summary>Mask width; 0 keeps the input width.</summary>
    public int OutputWidth { get; set; }

    /// <summary>Mask height; 0 keeps the input height.</summary>
    public int OutputHeight { get; set; }

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
