/*
 * Holds one tint per selection state as a plain value, with a ready-made light grey set from
 * Default and a lookup by state in For.
 */
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>The tint of a selectable's target graphic in each <see cref="SelectionState"/>.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;

    /// <summary>
    /// Each read builds a fresh value, so changing the result leaves later reads untouched.
    /// </summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f, 1f),
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f),
        Selected = new Color(0.96f, 0.96f, 0.96f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };

    /// <summary>
    /// Normal has no arm of its own: it is the fallback, so an unlisted state yields it instead of
    /// throwing.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
