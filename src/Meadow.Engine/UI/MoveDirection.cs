namespace Meadow.Engine.UI;

/// <summary>A navigation direction.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
