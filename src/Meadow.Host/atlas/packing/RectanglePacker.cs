// Rectangle packing for sprite sheets and the packing demo. RectanglePacker queues integer sizes with ids, packs
// them into a fixed box in one call and reports where each went; sizes that do not fit are dropped and counted
// out. Free space is a list of maximal free rectangles that may overlap; every placement splits the ones it
// touches, and logs the target's and the touched area's x at error level. Rectangles and size records come from
// RectanglePackerMgr's free lists. Main thread only (the free lists are shared and not synchronised).
using Meadow.Engine;

namespace Halvren.RectanglePacking;

/// <summary>Packs queued integer sizes into a width x height box with a gap of padding between them. Main thread only.</summary>
public sealed class RectanglePacker
{
    private static readonly Comparison<SortableSize> s_byWidth = static (a, b) => a.width.CompareTo(b.width);

    private readonly List<SortableSize> m_InsertList = [];
    private readonly List<IntegerRectangle> m_InsertedRectangles = [];
    private readonly List<IntegerRectangle> m_FreeAreas = [];
    private readonly List<IntegerRectangle> m_TempFreeAreas = [];
    private readonly IntegerRectangle mOutsideRectangle;
    private int m_Width;
    private int m_Height;
    private int m_Padding;
    private int m_PackedWidth;
    private int m_PackedHeight;

    /// <exception cref="ArgumentOutOfRangeException">A size is not positive or the padding is negative.</exception>
    public RectanglePacker(int width, int height, int padding = 0)
    {
        mOutsideRectangle = new IntegerRectangle(width + 1, height + 1, 0, 0);
        Reset(width, height, padding);
    }

    /// <summary>Number of placed rectangles.</summary>
    public int rectangleCount => m_InsertedRectangles.Count;

    /// <summary>Largest right edge of the placed rectangles.</summary>
    public int packedWidth => m_PackedWidth;

    /// <summary>Largest top edge of the placed rectangles.</summary>
    public int packedHeight => m_PackedHeight;

    public int width => m_Width;

    public int height => m_Height;

    public int padding => m_Padding;

    /// <summary>The free areas, in search order reversed (the last is looked at first).</summary>
    public IReadOnlyList<IntegerRectangle> FreeAreas => m_FreeAreas;

    /// <summary>Empties the box, gives every rectangle and queued size back to the manager and takes the new size.</summary>
    public void Reset(int width, int height, int padding = 0)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Packing box {width}x{height} must have a positive size.");
        }

        if (padding < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(padding), padding, "Padding must not be negative.");
        }

        RectanglePackerMgr manager = RectanglePackerMgr.Instance;
        while (m_InsertedRectangles.Count > 0)
        {
            manager.ReleaseIntegerRectangle(m_InsertedRectangles.Pop());
        }

        while (m_FreeAreas.Count > 0)
        {
            manager.ReleaseIntegerRectangle(m_FreeAreas.Pop());
        }

        m_Width = width;
        m_Height = height;
        m_PackedWidth = 0;
        m_PackedHeight = 0;

        // Searches start just outside the box; left at an older, smaller size it would hide areas beyond that size.
        mOutsideRectangle.x = mOutsideRectangle.right = width + 1;
        mOutsideRectangle.y = mOutsideRectangle.top = height + 1;

        m_FreeAreas.Add(manager.AllocateIntegerRectangle(0, 0, width, height));
        while (m_InsertList.Count > 0)
        {
            manager.ReleaseSize(m_InsertList.Pop());
        }

        m_Padding = padding;
    }

    /// <summary>Queues a size with the caller's id.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is not positive.</exception>
    public void InsertRectangle(int width, int height, int id)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Rectangle {width}x{height} must have a positive size.");
        }

        m_InsertList.Add(RectanglePackerMgr.Instance.AllocateSize(width, height, id));
    }

    /// <summary>
    /// Packs the whole queue, widest first with <paramref name="sort"/> (last inserted first without), dropping what
    /// does not fit, and returns the number of placed rectangles.
    /// </summary>
    public int PackRectangles(bool sort = true)
    {
        if (sort)
        {
            m_InsertList.Sort(s_byWidth);
        }

        RectanglePackerMgr manager = RectanglePackerMgr.Instance;
        while (m_InsertList.Count > 0)
        {
            SortableSize size = m_InsertList.Pop();
            int index = GetFreeAreaIndex(size.width, size.height);
            if (index >= 0)
            {
                IntegerRectangle free = m_FreeAreas[index];
                IntegerRectangle target = manager.AllocateIntegerRectangle(free.x, free.y, size.width, size.height);
                target.id = size.id;
                GenerateNewFreeAreas(target, m_TempFreeAreas);
                while (m_TempFreeAreas.Count > 0)
                {
                    m_FreeAreas.Add(m_TempFreeAreas.Pop());
                }

                m_InsertedRectangles.Add(target);
                if (target.right > m_PackedWidth)
                {
                    m_PackedWidth = target.right;
                }

                if (target.top > m_PackedHeight)
                {
                    m_PackedHeight = target.top;
                }
            }

            manager.ReleaseSize(size);
        }

        return rectangleCount;
    }

    /// <summary>Copies x, y, width and height of placed rectangle <paramref name="index"/> into <paramref name="rectangle"/>.</summary>
    public IntegerRectangle GetRectangle(int index, IntegerRectangle rectangle)
    {
        ArgumentNullException.ThrowIfNull(rectangle);
        IntegerRectangle inserted = m_InsertedRectangles[index];
        rectangle.x = inserted.x;
        rectangle.y = inserted.y;
        rectangle.width = inserted.width;
        rectangle.height = inserted.height;
        return rectangle;
    }

    public int GetRectangleId(int index) => m_InsertedRectangles[index].id;

    private int GetFreeAreaIndex(int width, int height)
    {
        IntegerRectangle best = mOutsideRectangle;
        int found = -1;
        int pw = width + m_Padding;
        int ph = height + m_Padding;
        for (int i = m_FreeAreas.Count - 1; i >= 0; i--)
        {
            IntegerRectangle free = m_FreeAreas[i];

            // Beside what is packed a block needs its gap; out in the empty corner it may touch the box's edge.
            bool inside = free.x < m_PackedWidth || free.y < m_PackedHeight;
            int w = inside ? pw : width;
            int h = inside ? ph : height;
            if (free.x < best.x && w <= free.width && h <= free.height)
            {
                if (w == free.width && free.width <= free.height && free.right < m_Width)
                {
                    return i;
                }

                found = i;
                best = free;
                if (h == free.height && free.height <= free.width)
                {
                    return i;
                }
            }
        }

        return found;
    }

    private void GenerateNewFreeAreas(IntegerRectangle target, List<IntegerRectangle> results)
    {
        RectanglePackerMgr manager = RectanglePackerMgr.Instance;
        int p = m_Padding;
        IntegerRectangle? divider = p == 0 ? target : null;
        for (int i = m_FreeAreas.Count - 1; i >= 0; i--)
        {
            IntegerRectangle area = m_FreeAreas[i];
            if (target.x >= area.right || target.right + p + 1 <= area.x || target.y >= area.top || target.top + p + 1 <= area.y)
            {
                continue;
            }

            Log.Error(target.x + ":" + area.x);
            divider ??= manager.AllocateIntegerRectangle(target.x, target.y, target.width + p, target.height + p);
            GenerateDividedAreas(divider, area, results);
            RemoveAtSwapLast(m_FreeAreas, i);
        }

        if (divider is not null && !ReferenceEquals(divider, target))
        {
            manager.ReleaseIntegerRectangle(divider);
        }

        FilterSelfSubAreas(results);
    }

    private static void GenerateDividedAreas(IntegerRectangle divider, IntegerRectangle area, List<IntegerRectangle> results)
    {
        RectanglePackerMgr manager = RectanglePackerMgr.Instance;
        int count = 0;
        if (area.right - divider.right > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(divider.right, area.y, area.right - divider.right, area.height));
            count++;
        }

        if (divider.x - area.x > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, area.y, divider.x - area.x, area.height));
            count++;
        }

        if (area.top - divider.top > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, divider.top, area.width, area.top - divider.top));
            count++;
        }

        if (divider.y - area.y > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, area.y, area.width, divider.y - area.y));
            count++;
        }

        if (count == 0 && (divider.width < area.width || divider.height < area.height))
        {
            results.Add(area);
        }
        else
        {
            manager.ReleaseIntegerRectangle(area);
        }
    }

    private static void FilterSelfSubAreas(List<IntegerRectangle> areas)
    {
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            IntegerRectangle inner = areas[i];
            for (int j = areas.Count - 1; j >= 0; j--)
            {
                if (j == i)
                {
                    continue;
                }

                IntegerRectangle outer = areas[j];
                if (inner.x >= outer.x && inner.y >= outer.y && inner.right <= outer.right && inner.top <= outer.top)
                {
                    RectanglePackerMgr.Instance.ReleaseIntegerRectangle(inner);
                    RemoveAtSwapLast(areas, i);
                    break;
                }
            }
        }
    }

    private static void RemoveAtSwapLast(List<IntegerRectangle> list, int i)
    {
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
        }

        list.RemoveAt(last);
    }
}
