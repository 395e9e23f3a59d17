using System.Numerics;
using Meadow.Engine;

namespace ObjectScatter;

/// <summary>The axis-aligned box round a path's points. Main thread, with the scatter that owns it.</summary>
[Serializable]
public sealed class ObjectScatterBoundary : IInstanceCopy
{
    public Vector2 minCorner;

    public Vector2 maxCorner;

    public Vector2 cornersMidPoint;

    /// <summary>Width and height; (2, 2) until the first calculation.</summary>
    public Vector2 dimensions = new(2f, 2f);

    /// <summary>(min.x, min.y), (max.x, min.y), (max.x, max.y), (min.x, max.y).</summary>
    public Vector2[] corners = new Vector2[4];

    public Vector2 MinCorner => minCorner;

    public Vector2 MaxCorner => maxCorner;

    public Vector2 CornersMidPoint => cornersMidPoint;

    public Vector2 Dimensions => dimensions;

    /// <summary>Recomputes the box; a path without points is a programming error.</summary>
    public void CalculateBoundaries(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("The path has no points: give its spline at least one node before a refresh.", nameof(points));
        }

        Vector2 min = points[0];
        Vector2 max = points[0];
        for (int i = 1; i < points.Count; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        minCorner = min;
        maxCorner = max;
        corners = [new(min.X, min.Y), new(max.X, min.Y), new(max.X, max.Y), new(min.X, max.Y)];
        cornersMidPoint = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        dimensions = new Vector2(
            MathF.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[3], corners[2])),
            MathF.Max(Vector2.Distance(corners[1], corners[2]), Vector2.Distance(corners[0], corners[3])));
    }

    /// <summary>A copied scatter gets its own box rather than sharing the template's.</summary>
    public object CopyForInstance(Func<object?, object?> remap) => new ObjectScatterBoundary
    {
        minCorner = minCorner,
        maxCorner = maxCorner,
        cornersMidPoint = cornersMidPoint,
        dimensions = dimensions,
        corners = (Vector2[])corners.Clone(),
    };
}
