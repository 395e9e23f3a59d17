namespace ObjectScatter;

/// <summary>Where placement puts items: on the scatter's plane, on colliders below it, or on a mesh's vertices.</summary>
public enum ProjectionMode
{
    Grid = 0,
    Colliders = 1,
    Mesh = 2,
}
