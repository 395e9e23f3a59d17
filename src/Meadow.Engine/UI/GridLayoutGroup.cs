/*
 * Arranges children in equal cells, one axis per call. ComputeSizes reports the sizes the grid
 * asks for, working from the child count and the constraint alone. PlaceChildren then reads the
 * rectangle's actual size, settles how many cells fit, and turns each child's index into a column
 * and row. With a flexible constraint the two can therefore arrive at different column counts.
 */
using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>Places its children in a grid of equal cells, filling from <see cref="StartCorner"/> along <see cref="StartAxis"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>
    /// Used only by the fixed constraints; values below 1 count as 1, which also keeps the
    /// divisions valid.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    protected override void ComputeSizes(int axis)
    {
        int count = Children.Count;
        int columns;
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = Math.Max(1, ConstraintCount);
            // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            rows = (count + columns - 1) / columns;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            columns = (count + rows - 1) / rows;
        }
        else
        {
            // Aims for a roughly square grid: 7 children give ceil(2.65) = 3 columns.
            columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)));
            rows = (count + columns - 1) / columns;
        }

        if (axis == 0)
        {
            // Each cell is counted with a gap, then the one after the last is taken back: 3 cells
            // of 100 with spacing 10 need 320.
            float preferred = Padding.Horizontal + (CellSize.X + Spacing.X) * columns - (columns > 0 ? Spacing.X : 0f);
            SetSizes(0, Padding.Horizontal + CellSize.X, preferred, -1f);
        }
        else
        {
            float preferred = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - (rows > 0 ? Spacing.Y : 0f);
            SetSizes(1, preferred, preferred, -1f);
        }
    }

    protected override void PlaceChildren(int axis)
    {
        int count = Children.Count;
        Vector2 size = RectTransform.Rect.Size;
        int cellsX;
        int cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, ConstraintCount);
            cellsY = Math.Max(1, (count + cellsX - 1) / cellsX);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = Math.Max(1, ConstraintCount);
            cellsX = Math.Max(1, (count + cellsY - 1) / cellsY);
        }
        else
        {
            // The added spacing offsets the last cell's missing gap: width 320 without padding
            // gives 330 / 110 = 3. The 0.001 stops rounding error from losing a column. A step of
            // zero or less cannot be divided by, so the count is unbounded.
            cellsX = CellSize.X + Spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        // Relies on the numeric values of GridCorner: the remainder flips columns and the quotient
        // flips rows, so 3 flips both.
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int cellsPrimary;
        int actualX;
        int actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPrimary = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            // Caps the rows at those the children fill: 4 children at 3 per row need 2. The
            // division is done in double because integer division would truncate before the
            // ceiling.
            actualY = Math.Clamp(cellsY, 1, (int)Math.Ceiling(count / (double)cellsPrimary));
        }
        else
        {
            cellsPrimary = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, (int)Math.Ceiling(count / (double)cellsPrimary));
        }

        // Measures only the occupied block, so the start offset positions that and not the empty
        // cells.
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px;
            int py;
            if (StartAxis == GridAxis.Horizontal)
            {
                px = i % cellsPrimary;
                py = i / cellsPrimary;
            }
            else
            {
                px = i / cellsPrimary;
                py = i % cellsPrimary;
            }

            // Mirrors within the occupied columns: with 3 in use, column 0 becomes 2.
            if (cornerX == 1)
            {
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            // Only the requested axis is written, although both indices are worked out on each
            // call.
            if (axis == 0)
            {
                SetChildAlongAxis(Children[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            }
            else
            {
                SetChildAlongAxis(Children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
            }
        }
    }
}
