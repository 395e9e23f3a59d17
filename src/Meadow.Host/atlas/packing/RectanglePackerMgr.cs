namespace Halvren.RectanglePacking;

/// <summary>
/// Free lists of the packers' rectangles and size records, shared by every packer. Made on the first read of
/// <see cref="Singleton{T}.Instance"/>. Main thread only: the lists are not synchronised.
/// </summary>
public sealed class RectanglePackerMgr : Singleton<RectanglePackerMgr>
{
    private readonly List<IntegerRectangle> m_IntegerRectangleList = [];
    private readonly List<SortableSize> m_SortableSizeStack = [];

    public RectanglePackerMgr()
    {
    }

    /// <summary>A recycled or new rectangle with the given position and size, right and top set, id 0.</summary>
    public IntegerRectangle AllocateIntegerRectangle(int x, int y, int width, int height)
    {
        if (m_IntegerRectangleList.Count == 0)
        {
            return new IntegerRectangle(x, y, width, height);
        }

        IntegerRectangle rectangle = m_IntegerRectangleList.Pop();
        rectangle.x = x;
        rectangle.y = y;
        rectangle.width = width;
        rectangle.height = height;
        rectangle.right = x + width;
        rectangle.top = y + height;

        // A recycled placement would otherwise carry its old id into the next one.
        rectangle.id = 0;
        return rectangle;
    }

    public void ReleaseIntegerRectangle(IntegerRectangle rectangle)
    {
        ArgumentNullException.ThrowIfNull(rectangle);
        m_IntegerRectangleList.Add(rectangle);
    }

    public SortableSize AllocateSize(int width, int height, int id)
    {
        if (m_SortableSizeStack.Count == 0)
        {
            return new SortableSize(width, height, id);
        }

        SortableSize size = m_SortableSizeStack.Pop();
        size.width = width;
        size.height = height;
        size.id = id;
        return size;
    }

    public void ReleaseSize(SortableSize size)
    {
        ArgumentNullException.ThrowIfNull(size);
        m_SortableSizeStack.Add(size);
    }
}
