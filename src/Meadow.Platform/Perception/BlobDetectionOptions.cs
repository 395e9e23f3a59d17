namespace Meadow.Platform.Perception;

/// <summary>Options of "BlobDetectionCalculator": which pixels form blobs and how many blobs are kept.</summary>
public sealed class BlobDetectionOptions : OptionsMessage
{
    public const string Name = "BlobDetectionOptions";

    private readonly OptionField[] _fields;

    public BlobDetectionOptions()
    {
        _fields =
        [
            new(1, "luminance_threshold", OptionFieldKind.Float, () => LuminanceThreshold, v => LuminanceThreshold = (float)v),
            new(2, "use_skin", OptionFieldKind.Bool, () => UseSkin, v => UseSkin = (bool)v),
            new(3, "min_area", OptionFieldKind.Float, () => MinArea, v => MinArea = (float)v),
            new(4, "max_blobs", OptionFieldKind.Int32, () => MaxBlobs, v => MaxBlobs = (int)v),
            new(5, "grid", OptionFieldKind.Int32, () => Grid, v => Grid = (int)v),
            new(6, "label", OptionFieldKind.String, () => Label, v => Label = (string)v),
        ];
    }

    /// <summary>Pixels brighter than this (0..1) belong to a blob.</summary>
    public float LuminanceThreshold { get; set; } = 0.6f;

    /// <summary>Skin-coloured pixels also belong to a blob.</summary>
    public bool UseSkin { get; set; }

    /// <summary>Smallest blob, as a fraction of the image area.</summary>
    public float MinArea { get; set; } = 0.002f;

    /// <summary>At most this many blobs, largest first.</summary>
    public int MaxBlobs { get; set; } = 10;

    /// <summary>The longer image side is sampled down to this many cells before labelling.</summary>
    public int Grid { get; set; } = 160;

    /// <summary>The label of every detection.</summary>
    public string Label { get; set; } = string.Empty;

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
