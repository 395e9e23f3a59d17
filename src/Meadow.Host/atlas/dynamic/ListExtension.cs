namespace Zandor;

/// <summary>Stack-like helpers for the atlas's free lists.</summary>
public static class ListExtension
{
    /// <summary>Removes and returns the last element; null (the default) on an empty list.</summary>
    public static T? Pop<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int last = list.Count - 1;
        if (last < 0)
        {
            return default;
        }

        T item = list[last];
        list.RemoveAt(last);
        return item;
    }
}
