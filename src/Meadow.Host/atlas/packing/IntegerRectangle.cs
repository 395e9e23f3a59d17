namespace Halvren.RectanglePacking;

/// <summary>
/// An integer rectangle with its right and top edges stored; <c>id</c> carries the queued id of a placed rectangle.
/// Recycled through <see cref="RectanglePackerMgr"/>; main thread.
/// </summary>
public sealed class IntegerRectangle
{
    public int x;
    public int y;
    public int width;
    public int height;
    public int right;
    public int top;
    public int id;

    public IntegerRectangle(int x = 0, int y = 0, int width = 0, int height = 0)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        right = x + width;
        top = y + height;
    }

    public override string ToString() => $"({x}, {y}, {width}, {height}) id {id}";
}
