namespace Meadow.Engine.UI;

/// <summary>
/// Sizes a component offers to layout groups along each axis: minimum, preferred and flexible (a share of the
/// space left over; 0 or less takes none). Values below 0 mean "no opinion". Read in the layout pass.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Higher priority elements on the same object win.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
