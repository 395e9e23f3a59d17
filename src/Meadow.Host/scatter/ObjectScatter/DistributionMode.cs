namespace ObjectScatter;

/// <summary>Where positions go relative to a path: along it, inside its polygon, or around its points.</summary>
public enum DistributionMode
{
    Alongside = 0,
    Inside = 1,
    AroundPoints = 2,
}
