namespace Meadow.Platform.Splines;

/// <summary>How a <see cref="Spline"/> runs between its nodes.</summary>
public enum SplineInterpolation
{
    /// <summary>A smooth curve through every node (uniform Catmull-Rom).</summary>
    CatmullRom = 0,

    /// <summary>Straight lines from node to node.</summary>
    Linear = 1,
}
