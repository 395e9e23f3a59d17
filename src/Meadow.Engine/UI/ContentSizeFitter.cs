namespace Meadow.Engine.UI;

/// <summary>Sizes its own rectangle to the layout sizes of its object (a layout group's content, a text) in the layout pass.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public ContentFit HorizontalFit { get; set; } = ContentFit.Unconstrained;

    public ContentFit VerticalFit { get; set; } = ContentFit.Unconstrained;

    internal void Apply(RectTransform rect)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            ContentFit fit = axis == 0 ? HorizontalFit : VerticalFit;
            if (fit == ContentFit.Unconstrained)
            {
                continue;
            }

            float size = fit == ContentFit.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
            rect.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
