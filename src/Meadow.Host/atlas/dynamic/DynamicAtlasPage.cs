using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Zandor;

/// <summary>
/// One square page of an atlas: its texture and its free areas. The free list is searched from its end to its
/// start, so its order decides ties. Main thread only.
/// </summary>
public sealed class DynamicAtlasPage
{
    private readonly int m_Index;
    private readonly Texture2D m_Texture;
    private readonly List<IntegerRectangle> m_FreeAreasList = [];
    private readonly int m_Width;
    private readonly int m_Height;

    /// <summary>Makes the page texture cleared with <paramref name="tempColor"/> and one free area over all of it.</summary>
    public DynamicAtlasPage(int index, int width, int height, Color32[] tempColor)
    {
        ArgumentNullException.ThrowIfNull(tempColor);
        m_Index = index;
        m_Width = width;
        m_Height = height;
        m_Texture = new Texture2D(width, height, DynamicAtlasConfig.kTextureFormat, mipChain: false, linear: false)
        {
            FilterMode = FilterMode.Bilinear,
            Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "DynamicAtlas-{0}*{1}-{2}", width, height, index),
        };
        m_Texture.SetPixels32(tempColor);
        m_Texture.Apply(false);
        m_FreeAreasList.Add(DynamicAtlasMgr.Instance.AllocateIntegerRectangle(0, 0, width, height));
    }

    public int index => m_Index;

    public Texture2D texture => m_Texture;

    public List<IntegerRectangle> freeAreasList => m_FreeAreasList;

    public int width => m_Width;

    public int height => m_Height;

    /// <summary>Copies all of <paramref name="srcTex"/> to (<paramref name="posX"/>, <paramref name="posY"/>) and uploads the page.</summary>
    public void AddTexture(int posX, int posY, Texture2D srcTex)
    {
        ArgumentNullException.ThrowIfNull(srcTex);
        Color32[] pixels = srcTex.GetPixels32();
        m_Texture.SetPixels32(posX, posY, srcTex.Width, srcTex.Height, pixels);
        m_Texture.Apply(false);
    }

    /// <summary>Blanks <paramref name="rect"/> to transparent black and uploads the page; its space is not given back.</summary>
    public void RemoveTexture(Rect rect)
    {
        int x = (int)rect.X;
        int y = (int)rect.Y;
        int w = (int)rect.Width;
        int h = (int)rect.Height;
        m_Texture.SetPixels32(x, y, w, h, new Color32[w * h]);
        m_Texture.Apply(false);
    }

    /// <summary>Index of the free area chosen for a block of the given size, or -1 (logged when it can never fit).</summary>
    public int GetFreeAreaIndex(int width, int height, int padding)
    {
        if (width > m_Width || height > m_Height)
        {
            Log.Error("To Large Texture for atlas");
            return -1;
        }

        // Left-most wins; y is never compared. Only best.x is read, so a plain int stands for the best rectangle.
        int bestX = m_Width + 1;
        int found = -1;
        int pw = width + padding;
        int ph = height + padding;
        for (int i = m_FreeAreasList.Count - 1; i >= 0; i--)
        {
            IntegerRectangle free = m_FreeAreasList[i];
            if (free.x >= bestX)
            {
                continue;
            }

            if (free.width >= pw && free.height >= ph)
            {
                if ((free.width == pw && free.width <= free.height && free.x + pw < m_Width)
                    || (free.height == ph && free.height <= free.width))
                {
                    return i;
                }

                bestX = free.x;
                found = i;
            }
            else if (free.width >= width && free.height >= height)
            {
                if ((free.width == width && free.width <= free.height && free.x + width < m_Width)
                    || (free.height == height && free.height <= free.width))
                {
                    return i;
                }

                bestX = free.x;
                found = i;
            }
        }

        return found;
    }

    public void AddFreeArea(IntegerRectangle area)
    {
        ArgumentNullException.ThrowIfNull(area);
        m_FreeAreasList.Add(area);
    }

    /// <summary>Takes <paramref name="area"/> out of the free list and gives it back to the manager.</summary>
    public void RemoveFreeArea(IntegerRectangle area)
    {
        ArgumentNullException.ThrowIfNull(area);
        if (m_FreeAreasList.Remove(area))
        {
            DynamicAtlasMgr.Instance.ReleaseIntegerRectangle(area);
        }
    }
}
