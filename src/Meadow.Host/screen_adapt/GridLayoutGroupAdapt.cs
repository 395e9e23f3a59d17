/*
 * Transfers a grid's whole layout between a config and a GridLayoutGroup. ApplyConfig and
 * CopyProperty are mirror images over the same eight properties, and each returns early when the
 * object has no grid.
 */
using Meadow.Engine.UI;

namespace ScreenAdapt;

/// <summary>Adapts a grid layout's padding, cells, spacing, corner, axis, alignment and constraint.</summary>
public class GridLayoutGroupAdapt : AdaptBase<GridLayoutGroupAdaptConfig, GridLayoutGroup>
{
    protected override void ApplyConfig(GridLayoutGroupAdaptConfig config)
    {
        base.ApplyConfig(config);
        if (!TryComponent(out GridLayoutGroup grid))
        {
            return;
        }

        // Each property is overwritten, with no per-field switch, so a field left at its default
        // replaces the grid's own value too.
        grid.Padding = config.padding;
        grid.CellSize = config.cellSize;
        grid.Spacing = config.spacing;
        grid.StartCorner = config.startCorner;
        grid.StartAxis = config.startAxis;
        grid.ChildAlignment = config.childAlignment;
        grid.Constraint = config.constraint;
        grid.ConstraintCount = config.constraintCount;
    }

    protected override void CopyProperty(GridLayoutGroupAdaptConfig config)
    {
        if (!TryComponent(out GridLayoutGroup grid))
        {
            return;
        }

        // Overwrites what the config held; a property missed here would keep its old value and be
        // written back to the grid by the next ApplyConfig.
        config.padding = grid.Padding;
        config.cellSize = grid.CellSize;
        config.spacing = grid.Spacing;
        config.startCorner = grid.StartCorner;
        config.startAxis = grid.StartAxis;
        config.childAlignment = grid.ChildAlignment;
        config.constraint = grid.Constraint;
        config.constraintCount = grid.ConstraintCount;
    }
}
