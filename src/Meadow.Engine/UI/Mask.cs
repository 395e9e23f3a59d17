namespace Meadow.Engine.UI;

/// <summary>Clips what its children draw (and where they can be hit) to its own rectangle. The object's own graphic is drawn only with <see cref="ShowMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform? RectTransform => Transform as RectTransform;
}
