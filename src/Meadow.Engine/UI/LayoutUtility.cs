/*
 * Answers size queries for one object by scanning its components, with axis 0 for width and 1 for
 * height. Nothing is cached here: a layout group on the object is recalculated on each query, and
 * a linear group then queries its controlled children through this class, so one call can walk
 * down a nested tree.
 */
namespace Meadow.Engine.UI;

/// <summary>Reads the combined layout sizes of an object: the highest-priority enabled element with an opinion wins, larger values break ties.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0, 0f);

    /// <summary>
    /// Never below the minimum: minimum 50 with preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(GetMinSize(rect, axis), Get(rect, axis, 1, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2, 0f);

    /// <summary>True when the object has an enabled <see cref="LayoutElement"/> asking to be left out.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        LayoutElement? e = rect.SceneObject.GetComponent<LayoutElement>();
        return e is not null && e.IsActiveAndEnabled && e.IgnoreLayout;
    }

    private static float Get(RectTransform rect, int axis, int kind, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        IReadOnlyList<Component> components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            if (e is LayoutGroup group)
            {
                // A group's size properties only return what was last computed, so they must be
                // refreshed before being read.
                group.CalculateLayoutInput(axis);
            }

            float v = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (_, 0) => e.MinHeight,
                (_, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a LayoutElement left at -1 does not hide
            // a lower-priority value.
            if (v < 0f)
            {
                continue;
            }

            // A higher priority replaces the value even when smaller: 20 at priority 1 beats 100
            // at priority 0.
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }

        return best;
    }
}
