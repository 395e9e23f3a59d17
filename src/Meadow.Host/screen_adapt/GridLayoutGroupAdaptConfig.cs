/*
 * Stores one complete grid layout; GridLayoutGroupAdapt writes and captures these fields together,
 * so none is optional.
 */
using System.Numerics;
using Meadow.Engine.UI;

namespace ScreenAdapt;

[Serializable]
public class GridLayoutGroupAdaptConfig
{
    public RectOffset padding;

    public Vector2 cellSize;

    public Vector2 spacing;

    public GridCorner startCorner;

    public GridAxis startAxis;

    public TextAnchor childAlignment;

    public GridConstraint constraint;

    public int constraintCount;
}
