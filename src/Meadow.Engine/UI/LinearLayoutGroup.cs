/*
 * Computes and places a row or column with the same code for both axes. Along its own direction
 * sizes add up; across it the largest child decides. ComputeSizes stores the totals through
 * SetSizes and PlaceChildren reads them back, so sizes for an axis must be computed before its
 * children are placed. Both take child sizes from GetChildSizes, which keeps totals and placement
 * in agreement.
 */
namespace Meadow.Engine.UI;

/// <summary>
/// Lays children in a row (<see cref="IsVertical"/> false) or a column. With child control a child is sized between
/// its minimum and preferred size, and space left over goes to flexible children (or to every child when forced to
/// expand); without it the child keeps its size and is only placed.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    protected override void ComputeSizes(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True when the axis runs across the layout direction: the y axis of a row or the x axis
        // of a column.
        bool alongOther = IsVertical ^ (axis == 1);
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        List<RectTransform> children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Spacing is added after each child and the last one is taken off below. Minimums
                // 40 and 60 with spacing 10 and padding 20 give 20 + 50 + 70 - 10 = 130.
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // An empty group has no trailing spacing to remove and keeps just its padding.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        SetSizes(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    protected override void PlaceChildren(int axis)
    {
        float size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        List<RectTransform> children = Children;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner space, others stop at their preferred size.
                // With size 200 and inner 180, a child of minimum 50 and preferred 100 gets 180 if
                // flexible, otherwise 100.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within its cell: size 60 in a
                    // cell of 180, centred, is shifted by 60.
                    float offsetInCell = (required - SizeOf(child, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0f;
        // The totals already include padding, so they are compared with the full size.
        float surplus = size - GetTotalPreferred(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexible(axis) <= 0f)
            {
                // With nobody to take the surplus, the whole block is shifted by the alignment.
                // Padding is subtracted because GetStartOffset adds it again.
                pos = GetStartOffset(axis, GetTotalPreferred(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Space per unit of flexibility: a surplus of 90 over a total of 3 gives 30, so a
                // child with flexible 2 grows by 60.
                flexMultiplier = surplus / GetTotalFlexible(axis);
            }
        }

        float minMaxLerp = 0f;
        // Equal totals would divide by zero; leaving the factor at 0 is then right, as each
        // child's minimum equals its preferred size.
        if (GetTotalMin(axis) != GetTotalPreferred(axis))
        {
            // Children shrink in step when space is short: minimum 100, preferred 200 and size 150
            // give 0.5, halfway for each. Below the minimum it stays 0 and the children overflow.
            minMaxLerp = Math.Clamp((size - GetTotalMin(axis)) / (GetTotalPreferred(axis) - GetTotalMin(axis)), 0f, 1f);
        }

        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            GetChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - SizeOf(child, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }

            // Advances by the cell, not the child's own size, so uncontrolled children also keep
            // their share of the space.
            pos += childSize + Spacing;
        }
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // Using the current size as both minimum and preferred means the cell is never
            // squeezed below it.
            min = SizeOf(child, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
        {
            // Raises the share to at least 1 and keeps larger ones, so 3 stays 3. For an
            // uncontrolled child this widens only the cell.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
