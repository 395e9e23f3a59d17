namespace Meadow.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: one canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen relative to a reference resolution.</summary>
    ScaleWithScreenSize,

    /// <summary>One canvas unit is a fixed physical length, from the screen's dots per inch.</summary>
    ConstantPhysicalSize,
}
