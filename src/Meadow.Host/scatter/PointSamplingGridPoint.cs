using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Host.Scatter;

/// <summary>An accepted Poisson-disc point and the background-grid cell it occupies.</summary>
public struct PointSamplingGridPoint
{
    public PointSamplingGridPoint(Vector2 point, Vector2Int index)
    {
        this.point = point;
        this.index = index;
    }

    /// <summary>The point, in region coordinates.</summary>
    public Vector2 point;

    /// <summary>Its grid cell (x cell, y cell).</summary>
    public Vector2Int index;
}
