/*
 * Describes a single wire field whose delegates read and write Layout, which lets the base class
 * serialise and parse it.
 */
namespace Meadow.Platform.Perception;

/// <summary>Options of "LandmarksFromRegionCalculator".</summary>
public sealed class LandmarksFromRegionOptions : OptionsMessage
{
    public const string Name = "LandmarksFromRegionOptions";

    private readonly OptionField[] _fields;

    public LandmarksFromRegionOptions()
    {
        // Text names become numbers by array index, which works because LandmarkLayout runs 0 to 3
        // without gaps: HAND gives 1.
        _fields =
        [
            new(1, "layout", OptionFieldKind.Enum, () => (int)Layout, v => Layout = (LandmarkLayout)(int)v, Enum.GetNames<LandmarkLayout>()),
        ];
    }

    /// <summary>Which landmark set to lay out in the region.</summary>
    public LandmarkLayout Layout { get; set; }

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
