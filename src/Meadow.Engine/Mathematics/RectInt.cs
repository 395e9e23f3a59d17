/*
 * Stores a corner and a size in whole units and derives edges, area and hit tests from them, with
 * maximum edges exclusive.
 */
using System.Globalization;

namespace Meadow.Engine.Mathematics;

/// <summary>Integer rectangle: minimum corner and size.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int X;
    public int Y;
    public int Width;
    public int Height;

    public RectInt(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public readonly int XMin => X;
    public readonly int YMin => Y;
    public readonly int XMax => X + Width;
    public readonly int YMax => Y + Height;
    public readonly int Area => Width * Height;

    /// <summary>
    /// With X 0 and Width 4, columns 0 to 3 are inside and 4 is not, so the number of points
    /// accepted matches Area when both sizes are positive.
    /// </summary>
    public readonly bool Contains(Vector2Int p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// Touching edges do not count: a rectangle spanning 0 to 4 and one starting at 4 share no
    /// cell.
    /// </summary>
    public readonly bool Overlaps(RectInt o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);

    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);

    public readonly bool Equals(RectInt other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X}, y:{Y}, width:{Width}, height:{Height})");
}
