using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Zandor;

/// <summary>
/// The pages of one size group and the textures placed on them, by key. A placement is reference-counted; its
/// space is never handed out again, even after it is removed. A full atlas grows a new page. Main thread only;
/// callbacks run inside the call that asked, before it returns.
/// </summary>
public sealed class DynamicAtlas
{
    private readonly int m_Width;
    private readonly int m_Height;
    private readonly int m_Padding = 4;
    private readonly List<DynamicAtlasPage> m_PageList = [];
    private readonly List<GetTextureData> m_GetTextureTaskList = [];
    private readonly List<IntegerRectangle> m_WaitAddNewAreaList = [];
    private readonly Dictionary<string, SaveTextureData> m_UsingTexture = new(StringComparer.Ordinal);
    private readonly Color32[] m_TempColor;

    public DynamicAtlas(DynamicAtlasGroup group)
    {
        int side = (int)group;
        if (side <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(group), group, "Atlas group must name a positive page side.");
        }

        m_Width = side;
        m_Height = side;
        m_TempColor = new Color32[side * side];
        CreateNewPage();
    }

    public int width => m_Width;

    public int height => m_Height;

    public int padding => m_Padding;

    /// <summary>The pages in index order.</summary>
    public IReadOnlyList<DynamicAtlasPage> PageList => m_PageList;

    /// <summary>The placement under <paramref name="name"/>, or null.</summary>
    public SaveTextureData? GetPlacement(string name) => m_UsingTexture.GetValueOrDefault(name);

    /// <summary>
    /// Places <paramref name="texture"/> under its own name, or answers from the placement already under that name
    /// (one more reference, only when a callback is given). Refusals answer (null, 0, 0, 0, 0).
    /// </summary>
    /// <exception cref="ArgumentException">The texture is not a readable <see cref="Texture2D"/>.</exception>
    public void SetTexture(Texture? texture, OnCallBackTexRect? callBack)
    {
        if (texture is null || !texture.IsAlive)
        {
            Log.Info("Texture is Null");
            Fail(callBack);
            return;
        }

        if (texture.Width > m_Width || texture.Height > m_Height)
        {
            Log.Info("Texture is too big");
            Fail(callBack);
            return;
        }

        // The name is the key: unnamed textures would all share the first one's placement and show its pixels.
        string key = texture.Name;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Texture has no name; the atlas keys textures by name.");
            Fail(callBack);
            return;
        }

        if (m_UsingTexture.TryGetValue(key, out SaveTextureData? data))
        {
            if (callBack is not null)
            {
                data.referenceCount++;
                callBack(m_PageList[data.texIndex].texture, data.rect);
            }

            return;
        }

        if (texture is not Texture2D { IsReadable: true } texture2D)
        {
            throw new ArgumentException(
                $"Texture '{key}' is a {texture.GetType().Name}{(texture is Texture2D ? " without CPU-readable pixels" : string.Empty)}; the atlas copies only readable Texture2D pixels.",
                nameof(texture));
        }

        Enqueue(key, callBack);
        OnRenderTexture(key, texture2D);
    }

    /// <summary>
    /// Answers from the placement under <paramref name="name"/>, or loads the texture of that key through
    /// <see cref="DynamicAtlasMgr.TextureLoader"/> and places it under <paramref name="name"/>.
    /// </summary>
    public void GetTeture(string name, OnCallBackTexRect? callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_UsingTexture.TryGetValue(name, out SaveTextureData? data))
        {
            if (callback is not null)
            {
                data.referenceCount++;
                callback(m_PageList[data.texIndex].texture, data.rect);
            }

            return;
        }

        Log.Info("FIXME! 这里需要改成自己的加载方式");
        Texture2D? texture = DynamicAtlasMgr.Instance.TextureLoader(name);
        if (texture is null)
        {
            Log.Error("Failed To load Texture:" + name);
            Fail(callback);
            return;
        }

        Enqueue(name, callback);
        OnRenderTexture(name, texture);
    }

    /// <summary>Drops one reference; at zero forgets the placement and, with <paramref name="clearRange"/>, blanks its pixels.</summary>
    public void RemoveTexture(string name, bool clearRange)
    {
        if (name is null || !m_UsingTexture.TryGetValue(name, out SaveTextureData? data))
        {
            return;
        }

        data.referenceCount--;
        if (data.referenceCount > 0)
        {
            return;
        }

        if (clearRange)
        {
            Log.Info("Remove Texture:" + name);
            m_PageList[data.texIndex].RemoveTexture(data.rect);
        }

        m_UsingTexture.Remove(name);
        DynamicAtlasMgr.Instance.ReleaseSaveTextureData(data);
    }

    /// <summary>Forgets every placement; pages, their pixels and their free areas stay as they are.</summary>
    public void Clear()
    {
        foreach (SaveTextureData data in m_UsingTexture.Values)
        {
            DynamicAtlasMgr.Instance.ReleaseSaveTextureData(data);
        }

        m_UsingTexture.Clear();
    }

    /// <summary>Places <paramref name="texture2D"/> under <paramref name="name"/> and answers the pending requests.</summary>
    public void OnRenderTexture(string name, Texture2D? texture2D)
    {
        DynamicAtlasMgr manager = DynamicAtlasMgr.Instance;
        if (texture2D is null)
        {
            FailPending(name);
            return;
        }

        IntegerRectangle? area = InsertArea(texture2D.Width, texture2D.Height, out int index);
        if (area is null)
        {
            Log.Error("No Area");

            // Left queued, the request would never be answered and the next placement would drop it silently.
            FailPending(name);
            return;
        }

        m_PageList[index].AddTexture(area.x, area.y, texture2D);

        SaveTextureData data = manager.AllocateSaveTextureData();
        data.texIndex = index;
        data.rect = new Rect(area.x, area.y, texture2D.Width, texture2D.Height);
        if (m_UsingTexture.TryGetValue(name, out SaveTextureData? replaced))
        {
            manager.ReleaseSaveTextureData(replaced);
        }

        m_UsingTexture[name] = data;
        Texture2D page = m_PageList[index].texture;
        for (int i = m_GetTextureTaskList.Count - 1; i >= 0; i--)
        {
            GetTextureData task = m_GetTextureTaskList[i];
            m_GetTextureTaskList.RemoveAt(i);
            OnCallBackTexRect? callback = task.callback;
            bool match = string.Equals(task.name, name, StringComparison.Ordinal);
            manager.ReleaseGetTextureData(task);
            if (match)
            {
                data.referenceCount++;
                callback?.Invoke(page, data.rect);
            }
        }
    }

    /// <summary>
    /// Chooses the rectangle for a new block and splits the free areas around it; a new page is made when no
    /// page has room. Null (and index -1) only when the block is larger than a page.
    /// </summary>
    public IntegerRectangle? InsertArea(int width, int height, out int index)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Block size {width}x{height} must be positive.");
        }

        DynamicAtlasPage? page = null;
        IntegerRectangle? area = null;
        foreach (DynamicAtlasPage candidate in m_PageList)
        {
            int found = candidate.GetFreeAreaIndex(width, height, m_Padding);
            if (found >= 0)
            {
                page = candidate;
                area = candidate.freeAreasList[found];
                break;
            }
        }

        if (page is null || area is null)
        {
            if (width > m_Width || height > m_Height)
            {
                index = -1;
                return null;
            }

            Log.Error("No Free Area----Create New Page");
            page = CreateNewPage();
            area = page.freeAreasList[0];
        }

        IntegerRectangle target = DynamicAtlasMgr.Instance.AllocateIntegerRectangle(area.x, area.y, width, height);
        GenerateNewFreeAreas(target, page);
        index = page.index;
        return target;
    }

    public DynamicAtlasPage CreateNewPage()
    {
        var page = new DynamicAtlasPage(m_PageList.Count, m_Width, m_Height, m_TempColor);
        m_PageList.Add(page);
        return page;
    }

    /// <summary>Splits every free area of <paramref name="page"/> that the padded target touches or adjoins.</summary>
    public void GenerateNewFreeAreas(IntegerRectangle target, DynamicAtlasPage page)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(page);
        DynamicAtlasMgr manager = DynamicAtlasMgr.Instance;
        int p = m_Padding;
        IntegerRectangle? divider = p == 0 ? target : null;
        List<IntegerRectangle> freeAreas = page.freeAreasList;
        for (int i = freeAreas.Count - 1; i >= 0; i--)
        {
            IntegerRectangle area = freeAreas[i];
            if (target.x < area.right && area.x < target.right + p + 1 && target.y < area.top && area.y < target.top + p + 1)
            {
                divider ??= manager.AllocateIntegerRectangle(target.x, target.y, target.width + p, target.height + p);
                GenerateDividedAreas(divider, area, m_WaitAddNewAreaList);
                RemoveAtSwapLast(freeAreas, i);
            }
        }

        if (divider is not null && !ReferenceEquals(divider, target))
        {
            manager.ReleaseIntegerRectangle(divider);
        }

        FilterSelfSubAreas(m_WaitAddNewAreaList);
        while (m_WaitAddNewAreaList.Pop() is { } survivor)
        {
            page.AddFreeArea(survivor);
        }
    }

    /// <summary>Appends the strips of <paramref name="area"/> outside <paramref name="divider"/> (right, left, top, bottom).</summary>
    public void GenerateDividedAreas(IntegerRectangle divider, IntegerRectangle area, List<IntegerRectangle> results)
    {
        ArgumentNullException.ThrowIfNull(divider);
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(results);
        DynamicAtlasMgr manager = DynamicAtlasMgr.Instance;
        int count = 0;
        int rightWidth = area.right - divider.right;
        if (rightWidth > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(divider.right, area.y, rightWidth, area.height));
            count++;
        }

        int leftWidth = divider.x - area.x;
        if (leftWidth > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, area.y, leftWidth, area.height));
            count++;
        }

        int topHeight = area.top - divider.top;
        if (topHeight > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, divider.top, area.width, topHeight));
            count++;
        }

        int bottomHeight = divider.y - area.y;
        if (bottomHeight > 0)
        {
            results.Add(manager.AllocateIntegerRectangle(area.x, area.y, area.width, bottomHeight));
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

    /// <summary>Drops every area that lies wholly inside another one of the list.</summary>
    public void FilterSelfSubAreas(List<IntegerRectangle> areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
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
                    DynamicAtlasMgr.Instance.ReleaseIntegerRectangle(inner);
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

    private static void Fail(OnCallBackTexRect? callback) => callback?.Invoke(null, new Rect(0f, 0f, 0f, 0f));

    private void Enqueue(string name, OnCallBackTexRect? callback)
    {
        GetTextureData task = DynamicAtlasMgr.Instance.AllocateGetTextureData();
        task.name = name;
        task.callback = callback;
        m_GetTextureTaskList.Add(task);
    }

    private void FailPending(string name)
    {
        DynamicAtlasMgr manager = DynamicAtlasMgr.Instance;
        for (int i = m_GetTextureTaskList.Count - 1; i >= 0; i--)
        {
            GetTextureData task = m_GetTextureTaskList[i];
            m_GetTextureTaskList.RemoveAt(i);
            OnCallBackTexRect? callback = task.callback;
            bool match = string.Equals(task.name, name, StringComparison.Ordinal);
            manager.ReleaseGetTextureData(task);
            if (match)
            {
                Fail(callback);
            }
        }
    }
}
