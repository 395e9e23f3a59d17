namespace Halvren.RectanglePacking;

/// <summary>A queued size and the caller's id for it.</summary>
public sealed class SortableSize
{
    public int width;
    public int height;
    public int id;

    public SortableSize(int width, int height, int id)
    {
        this.width = width;
        this.height = height;
        this.id = id;
    }
}
