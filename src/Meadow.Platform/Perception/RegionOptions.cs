namespace Meadow.Platform.Perception;

/// <summary>Options of the rectangle calculators ("DetectionsToRectsCalculator", "LandmarksToRectCalculator").</summary>
public sealed class RegionOptions : OptionsMessage
{
    public const string Name = "RegionOptions";

    private readonly OptionField[] _fields;

    public RegionOptions()
    {
        _fields =
        [
            new(1, "scale", OptionFieldKind.Float, () => Scale, v => Scale = (float)v),
            new(2, "square", OptionFieldKind.Bool, () => Square, v => Square = (bool)v),
            new(3, "region", OptionFieldKind.Enum, () => (int)Region, v => Region = (BodyRegion)(int)v, Enum.GetNames<BodyRegion>()),
        ];
    }

    /// <summary>The rectangle is scaled by this about its centre.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The rectangle is made square (in pixels) on its longer side.</summary>
    public bool Square { get; set; }

    /// <summary>Which body landmarks the rectangle covers when made from a pose.</summary>
    public BodyRegion Region { get; set; }

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
