namespace Meadow.Platform.Perception;

/// <summary>Scalar kinds an options message field can have.</summary>
public enum OptionFieldKind
{
    Float,
    Double,
    Int32,
    Bool,
    String,
    Enum,
}
