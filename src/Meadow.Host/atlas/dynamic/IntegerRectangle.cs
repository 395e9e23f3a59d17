using Meadow.Engine.Mathematics;

namespace Zandor;

/// <summary>
/// An integer rectangle in page pixels, origin at the page's bottom-left pixel (y grows toward the top).
/// Recycled through <see cref="DynamicAtlasMgr"/>; main thread.
/// </summary>
public sealed class IntegerRectangle
{
    public int x;
    public int y;
    public int width;
    public int height;

    public IntegerRectangle(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public int right => x + width;

    public int top => y + height;

    public int size => width * height;

    public Rect rect => new(x, y, width, height);

    public override string ToString() => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "x{0}_y:{1}_width:{2}_height{3}_top:{4}_right{5}",
        x,
        y,
        width,
        height,
        top,
        right);
}
