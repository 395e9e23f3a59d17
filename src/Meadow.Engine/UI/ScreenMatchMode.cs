namespace Meadow.Engine.UI;

/// <summary>How <see cref="CanvasScaleMode.ScaleWithScreenSize"/> reconciles width and height.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends width and height scales in log space by <see cref="CanvasScaler.MatchWidthOrHeight"/> (0 = width).</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller scale: the canvas is never smaller than the reference.</summary>
    Expand,

    /// <summary>The larger scale: the canvas is never larger than the reference.</summary>
    Shrink,
}
