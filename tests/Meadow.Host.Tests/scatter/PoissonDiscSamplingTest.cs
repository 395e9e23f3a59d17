/*
 * Checks the Poisson disc sampler through its result: the points, a parallel list of grid entries,
 * and a grid that maps cells back to points. Random draws come from the engine's generator, so the
 * tests open a seeded scope before sampling to make each run repeatable. Beyond spacing and
 * bounds, the tests fix which inputs give an empty result and which throw.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Host.Scatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class PoissonDiscSamplingTest
{
    [Theory]
    [InlineData(1f, 20f, 20f)]
    [InlineData(0.5f, 7f, 3f)]
    [InlineData(2.5f, 40f, 12f)]
    public void Points_keep_their_distance_stay_inside_and_match_the_grid(float radius, float width, float height)
    {
        using IDisposable seed = EngineRandom.Scope(7);
        var size = new Vector2(width, height);
        PointsSamplingData data = PoissonDiscSampling.GeneratePoints(radius, size, 30);

        Assert.NotEmpty(data.points);
        Assert.Equal(data.points.Count, data.gridPointsData.Count);
        for (int i = 0; i < data.points.Count; i++)
        {
            Vector2 p = data.points[i];
            // InRange includes both ends, so the upper bound is the largest float below the width:
            // a point exactly on the far edge fails.
            Assert.InRange(p.X, 0f, MathF.BitDecrement(width));
            Assert.InRange(p.Y, 0f, MathF.BitDecrement(height));
            for (int j = i + 1; j < data.points.Count; j++)
            {
                // Starting j after i visits each pair once. The factor leaves room for rounding: a
                // radius of 2.5 accepts distances from 2.499975.
                Assert.True(Vector2.Distance(p, data.points[j]) >= radius * 0.99999f, $"points {i} and {j} are closer than {radius}");
            }

            PointSamplingGridPoint g = data.gridPointsData[i];
            Assert.Equal(p, g.point);
            // The grid holds the point's list index plus one, so the value 0 refers to no point.
            Assert.Equal(i + 1, data.grid[g.index.X, g.index.Y]);
        }

        // A cell's side is the radius over the square root of 2, making its diagonal equal to the
        // radius. For radius 1 and width 20, 20 / 0.7071 = 28.3, rounded up to 29 cells.
        float cell = radius / 1.4142135f;
        Assert.Equal((int)MathF.Ceiling(width / cell), data.grid.GetLength(0));
        Assert.Equal((int)MathF.Ceiling(height / cell), data.grid.GetLength(1));
    }

    [Fact]
    public void A_seed_repeats_the_run_exactly()
    {
        // Each run opens its own scope and closes it on return, so the first run's draws cannot
        // shift the second's.
        List<Vector2> Run(int seed)
        {
            using IDisposable scope = EngineRandom.Scope(seed);
            return PoissonDiscSampling.GeneratePoints(1f, new Vector2(15f, 9f), 30).points;
        }

        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }

    [Fact]
    public void A_region_smaller_than_the_radius_yields_nothing()
    {
        using IDisposable seed = EngineRandom.Scope(1);
        // Each side is shorter than the radius, though the diagonal of about 2.12 is longer; the
        // result is still empty. A size of zero is likewise accepted and gives no points, whereas
        // a negative one throws.
        Assert.Empty(PoissonDiscSampling.GeneratePoints(2f, new Vector2(1.5f, 1.5f), 30).points);
        Assert.Empty(PoissonDiscSampling.GeneratePoints(1f, Vector2.Zero, 30).points);
    }

    /// <summary>
    /// The last case has finite, positive values, but its grid would need about 1.4e12 cells per
    /// side, far beyond an int index.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(-1f, 10f, 10f)]
    [InlineData(float.NaN, 10f, 10f)]
    [InlineData(float.PositiveInfinity, 10f, 10f)]
    [InlineData(1f, -1f, 10f)]
    [InlineData(1f, 10f, float.NaN)]
    [InlineData(1f, float.PositiveInfinity, 10f)]
    [InlineData(1e-6f, 1e6f, 1e6f)]
    public void Bad_radius_or_size_is_refused(float radius, float width, float height)
    {
        var size = new Vector2(width, height);
        Assert.Throws<ArgumentOutOfRangeException>(() => PoissonDiscSampling.GeneratePoints(radius, size, 30));
        Assert.Throws<ArgumentOutOfRangeException>(() => PoissonDiscSampling.RegeneratePoints(radius, size, [], 30));
    }

    [Fact]
    public void Regeneration_skips_ignored_cells_and_gives_nothing_without_attempts()
    {
        using IDisposable seed = EngineRandom.Scope(3);
        var size = new Vector2(12f, 12f);
        PointsSamplingData first = PoissonDiscSampling.GeneratePoints(1f, size, 30);
        List<PointSamplingGridPoint> ignored = first.gridPointsData.Take(10).ToList();
        var ignoredCells = ignored.Select(g => g.index).ToHashSet();
        float cell = 1f / 1.4142135f;

        List<Vector2> again = PoissonDiscSampling.RegeneratePoints(1f, size, ignored, 30);

        Assert.NotEmpty(again);
        // Dividing by the cell side and truncating recovers a point's cell, for example x = 3
        // gives 4.24 and so column 4. Coordinates are not negative, so truncation equals rounding
        // down.
        Assert.DoesNotContain(again, p => ignoredCells.Contains(new Vector2Int((int)(p.X / cell), (int)(p.Y / cell))));
        // The ignore list is empty here, so the lack of attempts alone explains the empty result.
        // A negative count acts like zero and does not throw.
        Assert.Empty(PoissonDiscSampling.RegeneratePoints(1f, size, [], 0));
        Assert.Empty(PoissonDiscSampling.GeneratePoints(1f, size, -3).points);
    }
}
