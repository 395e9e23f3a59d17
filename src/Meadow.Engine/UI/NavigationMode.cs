namespace Meadow.Engine.UI;

/// <summary>How a selectable finds its neighbours.</summary>
public enum NavigationMode
{
    None = 0,

    /// <summary>Left and right only, by geometry.</summary>
    Horizontal = 1,

    /// <summary>Up and down only, by geometry.</summary>
    Vertical = 2,

    /// <summary>All four directions, by geometry.</summary>
    Automatic = 3,

    /// <summary>The four neighbours named in the navigation.</summary>
    Explicit = 4,
}
