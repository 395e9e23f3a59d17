namespace Meadow.Engine.UI;

/// <summary>What characters an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
}
