namespace Meadow.Platform.Perception;

/// <summary>Options of "PersonSegmentationCalculator": the model file, how pixels become its input, and the mask size.</summary>
public sealed class PersonSegmentationOptions : OptionsMessage
{
    public const string Name = "PersonSegmentationOptions";

    private readonly OptionField[] _fields;

    public PersonSegmentationOptions()
    {
        _fields =
        [
            new(1, "model", OptionFieldKind.String, () => Model, v => Model = (string)v),
            new(2, "output_name", OptionFieldKind.String, () => OutputName, v => OutputName = (string)v),
            new(3, "mean", OptionFieldKind.Float, () => Mean, v => Mean = (float)v),
            new(4, "std", OptionFieldKind.Float, () => Std, v => Std = (float)v),
            new(5, "output_width", OptionFieldKind.Int32, () => OutputWidth, v => OutputWidth = (int)v),
            new(6, "output_height", OptionFieldKind.Int32, () => OutputHeight, v => OutputHeight = (int)v),
            new(7, "num_threads", OptionFieldKind.Int32, () => NumThreads, v => NumThreads = (int)v),
        ];
    }

    /// <summary>The model file, by the name the graph's runner prepares it under.</summary>
    public string Model { get; set; } = "selfie_segmentation.bytes";

    /// <summary>The model output that holds the mask (one plane, 0 background .. 1 foreground).</summary>
    public string OutputName { get; set; } = "output";

    /// <summary>Input value = (pixel / 255 − mean) / std, the same for the three channels.</summary>
    public float Mean { get; set; } = 0.5f;

    public float Std { get; set; } = 1f;

    /// <summary>Mask width; 0 keeps the input width.</summary>
    public int OutputWidth { get; set; }

    /// <summary>Mask height; 0 keeps the input height.</summary>
    public int OutputHeight { get; set; }

    /// <summary>Threads of one model run; 0 takes the process setting.</summary>
    public int NumThreads { get; set; }

    public override string FullName => Name;

    protected override IReadOnlyList<OptionField> Fields => _fields;
}
