namespace Halvren.RectanglePacking;

/// <summary>Stack-like helper for the packer's lists.</summary>
public static class ListExtension
{
    /// <summary>Removes and returns the last element; the list must not be empty.</summary>
    public static T Pop<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int last = list.Count - 1;
        if (last < 0)
        {
            throw new InvalidOperationException("Pop on an empty list.");
        }

        T item = list[last];
        list.RemoveAt(last);
        return item;
    }
}
