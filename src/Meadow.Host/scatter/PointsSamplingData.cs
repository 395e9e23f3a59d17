using System.Numerics;

namespace Meadow.Host.Scatter;

/// <summary>The result of <see cref="PoissonDiscSampling.GeneratePoints"/>.</summary>
public struct PointsSamplingData
{
    /// <summary>[columns, rows]: 0 for an empty cell, else the 1-based position of the cell's point in <see cref="points"/>.</summary>
    public int[,] grid;

    /// <summary>Accepted points in acceptance order.</summary>
    public List<Vector2> points;

    /// <summary>One record per accepted point, in the same order.</summary>
    public List<PointSamplingGridPoint> gridPointsData;
}
