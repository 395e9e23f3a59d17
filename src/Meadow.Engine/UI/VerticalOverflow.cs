namespace Meadow.Engine.UI;

/// <summary>What text does when its lines are taller than its rectangle.</summary>
public enum VerticalOverflow
{
    /// <summary>Drops the lines that do not fit.</summary>
    Truncate,

    /// <summary>Lets lines run past the rectangle.</summary>
    Overflow,
}
