namespace Meadow.Engine.UI;

/// <summary>What text does when a line is wider than its rectangle.</summary>
public enum HorizontalOverflow
{
    /// <summary>Breaks lines at spaces and around wide (CJK) characters.</summary>
    Wrap,

    /// <summary>Lets lines run past the rectangle.</summary>
    Overflow,
}
