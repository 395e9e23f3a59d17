using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;

namespace Meadow.Host.Scatter;

/// <summary>
/// Fills a rectangle from (0, 0) to a size with points no two of which are closer than a radius, growing outward
/// from the centre (dart throwing over a background grid whose cells hold at most one point). Every draw comes
/// from <see cref="EngineRandom"/> in a fixed order, so a seeded run repeats exactly. Any thread, as far as the
/// engine's random source allows; the object scatter calls it on the main thread.
/// </summary>
public static class PoissonDiscSampling
{
    /// <summary>Radius over this is the cell size: a cell's diagonal is then one radius, so it holds one point at most.</summary>
    private const float CellDivisor = 1.4142135f;

    /// <summary>Largest background grid accepted (an int each), so a tiny radius over a huge region fails cleanly.</summary>
    private const long MaxGridCells = 1L << 26;

    /// <summary>Points of a fresh run, with their grid and grid-cell records. Refuses a non-positive radius or a negative size.</summary>
    public static PointsSamplingData GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection = 30)
    {
        float cellSize = CheckArguments(radius, sampleRegionSize, out int columns, out int rows);
        var data = new PointsSamplingData
        {
            grid = new int[columns, rows],
            points = [],
            gridPointsData = [],
        };
        Run(radius, sampleRegionSize, cellSize, numSamplesBeforeRejection, data.grid, data.points, data.gridPointsData, null);
        return data;
    }

    /// <summary>
    /// A fresh run that never places a point in a cell named by <paramref name="ignoredGridPoints"/>; only the
    /// points come back. Refuses the same arguments as <see cref="GeneratePoints"/>.
    /// </summary>
    public static List<Vector2> RegeneratePoints(float radius, Vector2 sampleRegionSize, List<PointSamplingGridPoint> ignoredGridPoints, int numSamplesBeforeRejection = 30)
    {
        ArgumentNullException.ThrowIfNull(ignoredGridPoints);
        float cellSize = CheckArguments(radius, sampleRegionSize, out int columns, out int rows);
        var ignored = new HashSet<Vector2Int>(ignoredGridPoints.Count);
        foreach (PointSamplingGridPoint g in ignoredGridPoints)
        {
            ignored.Add(g.index);
        }

        var points = new List<Vector2>();
        Run(radius, sampleRegionSize, cellSize, numSamplesBeforeRejection, new int[columns, rows], points, null, ignored);
        return points;
    }

    /// <summary>
    /// True when <paramref name="candidate"/> lies inside [0, size) and no point of the surrounding 5 x 5 cells is
    /// closer than <paramref name="radius"/>.
    /// </summary>
    public static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float cellSize, float radius, List<Vector2> points, int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(grid);
        if (!(candidate.X >= 0f && candidate.X < sampleRegionSize.X && candidate.Y >= 0f && candidate.Y < sampleRegionSize.Y))
        {
            return false;
        }

        int columns = grid.GetLength(0);
        int rows = grid.GetLength(1);
        if (columns == 0 || rows == 0)
        {
            return false;
        }

        // The division can round up to the column count for a point just short of the far edge.
        int cx = Math.Min((int)(candidate.X / cellSize), columns - 1);
        int cy = Math.Min((int)(candidate.Y / cellSize), rows - 1);
        int x0 = Math.Max(0, cx - 2);
        int x1 = Math.Min(cx + 2, columns - 1);
        int y0 = Math.Max(0, cy - 2);
        int y1 = Math.Min(cy + 2, rows - 1);
        float radiusSquared = radius * radius;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                int slot = grid[x, y] - 1;
                if (slot >= 0 && Vector2.DistanceSquared(candidate, points[slot]) < radiusSquared)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void Run(
        float radius,
        Vector2 size,
        float cellSize,
        int attempts,
        int[,] grid,
        List<Vector2> points,
        List<PointSamplingGridPoint>? gridPoints,
        HashSet<Vector2Int>? ignored)
    {
        int columns = grid.GetLength(0);
        int rows = grid.GetLength(1);
        var active = new List<Vector2> { size * 0.5f };
        while (active.Count > 0)
        {
            int i = EngineRandom.Range(0, active.Count);
            Vector2 centre = active[i];
            bool accepted = false;
            for (int a = 0; a < attempts; a++)
            {
                float angle = EngineRandom.Value * MathF.PI * 2f;
                float distance = EngineRandom.Range(radius, 2f * radius);
                Vector2 candidate = centre + distance * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                var cell = new Vector2Int((int)(candidate.X / cellSize), (int)(candidate.Y / cellSize));
                if (ignored is not null && ignored.Contains(cell))
                {
                    continue;
                }

                if (!IsValid(candidate, size, cellSize, radius, points, grid))
                {
                    continue;
                }

                cell = new Vector2Int(Math.Min(cell.X, columns - 1), Math.Min(cell.Y, rows - 1));
                points.Add(candidate);
                active.Add(candidate);
                grid[cell.X, cell.Y] = points.Count;
                gridPoints?.Add(new PointSamplingGridPoint(candidate, cell));
                accepted = true;
                break;
            }

            if (!accepted)
            {
                active.RemoveAt(i);
            }
        }
    }

    private static float CheckArguments(float radius, Vector2 size, out int columns, out int rows)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a positive finite number.");
        }

        if (!(size.X >= 0f && size.Y >= 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
        {
            throw new ArgumentOutOfRangeException("sampleRegionSize", size, "The region size must be finite and not negative.");
        }

        float cellSize = radius / CellDivisor;
        double c = Math.Ceiling(size.X / (double)cellSize);
        double r = Math.Ceiling(size.Y / (double)cellSize);
        if (c > MaxGridCells || r > MaxGridCells || c * r > MaxGridCells)
        {
            throw new ArgumentOutOfRangeException(
                "sampleRegionSize", size, $"A {size.X} x {size.Y} region at radius {radius} needs more than {MaxGridCells} grid cells.");
        }

        columns = (int)c;
        rows = (int)r;
        return cellSize;
    }
}
