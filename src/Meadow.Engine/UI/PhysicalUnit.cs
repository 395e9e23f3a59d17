namespace Meadow.Engine.UI;

/// <summary>The unit one canvas unit stands for in <see cref="CanvasScaleMode.ConstantPhysicalSize"/>.</summary>
public enum PhysicalUnit
{
    Centimeters,
    Millimeters,
    Inches,
    Points,
    Picas,
}
