using System.Numerics;

namespace ObjectScatter;

/// <summary>A per-axis range for random offsets: each axis is drawn from [min, max].</summary>
public struct MinMaxVector3
{
    public MinMaxVector3(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    public Vector3 min;

    public Vector3 max;
}
