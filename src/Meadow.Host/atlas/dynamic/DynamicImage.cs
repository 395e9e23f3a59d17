using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Zandor;

/// <summary>
/// A UI image that draws from a dynamic atlas page: when created with a sprite it moves that sprite's whole texture
/// into the atlas of <see cref="atlasGroup"/> and shows the page instead; code may point it at any atlas key. The
/// atlas, once taken, stays for the component's life. Main thread only.
/// </summary>
public class DynamicImage : Image
{
    /// <summary>The group the image takes its atlas from when it picks one itself.</summary>
    public DynamicAtlasGroup atlasGroup = DynamicAtlasGroup.Size_1024;

    private DynamicAtlasGroup m_Group;
    private DynamicAtlas? m_Atlas;
    private Sprite? m_DefaultSprite;
    private string m_SpriteName = string.Empty;

    /// <summary>The group of the atlas in use (meaningful once <see cref="Atlas"/> is set).</summary>
    public DynamicAtlasGroup Group => m_Group;

    /// <summary>The atlas in use; null until the first <see cref="SetGroup"/>.</summary>
    public DynamicAtlas? Atlas => m_Atlas;

    /// <summary>The atlas key the image shows; empty at start.</summary>
    public string SpriteName => m_SpriteName;

    /// <summary>Moves the sprite's texture into the atlas when the image has one. Main thread, when created.</summary>
    public void OnPreDoImage()
    {
        if (Sprite is not null)
        {
            SetGroup(atlasGroup);
            SetImage();
        }
    }

    /// <summary>Takes the atlas of <paramref name="group"/>; once an atlas is set later calls change nothing.</summary>
    public void SetGroup(DynamicAtlasGroup group)
    {
        if (m_Atlas is not null)
        {
            return;
        }

        m_Group = group;
        m_Atlas = DynamicAtlasMgr.Instance.GetDynamicAtlas(group);
    }

    /// <summary>Copies the current sprite's whole texture into the atlas, keyed by the texture's name, and shows it from there.</summary>
    public void SetImage()
    {
        if (m_Atlas is null)
        {
            return;
        }

        m_DefaultSprite = Sprite;
        var texture = MainTexture as Texture;
        if (texture is Texture2D page && IsAtlasPage(page))
        {
            // A copy of an image that already draws from a page (a clone of a live one): copying the page into
            // the atlas would waste a page and show all of it. Take a reference on the key it shows instead.
            string key = Sprite?.Name ?? string.Empty;
            if (m_Atlas.GetPlacement(key) is { } placement && ReferenceEquals(m_Atlas.PageList[placement.texIndex].texture, page))
            {
                m_SpriteName = key;
                m_Atlas.GetTeture(key, OnGetImageCallBack);
            }
            else
            {
                Log.Warning($"DynamicImage '{SceneObject.Name}' shows an atlas page that no key of its atlas matches; it is left as it is.");
            }

            return;
        }

        m_SpriteName = texture?.Name ?? string.Empty;
        m_Atlas.SetTexture(texture, OnGetImageCallBack);
    }

    /// <summary>Shows the atlas texture under <paramref name="name"/>; the key already shown asks nothing.</summary>
    public void SetImage(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Atlas is null)
        {
            SetGroup(atlasGroup);
        }

        if (string.IsNullOrEmpty(m_SpriteName) || !string.Equals(m_SpriteName, name, StringComparison.Ordinal))
        {
            m_SpriteName = name;
            m_Atlas!.GetTeture(name, OnGetImageCallBack);
        }
    }

    /// <summary>Gives up one reference of the key shown; the image keeps its key and its sprite.</summary>
    public void RemoveImage(bool clearRange)
    {
        if (m_Atlas is not null && !string.IsNullOrEmpty(m_SpriteName))
        {
            m_Atlas.RemoveTexture(m_SpriteName, clearRange);
        }
    }

    /// <summary>The atlas's answer: shows <paramref name="rect"/> of the page <paramref name="tex"/>.</summary>
    public void OnGetImageCallBack(Texture2D? tex, Rect rect)
    {
        if (tex is null || rect.Width <= 0f || rect.Height <= 0f)
        {
            // A refused request leaves the image as it was.
            Log.Warning($"DynamicImage '{SceneObject.Name}': the atlas has no texture for '{m_SpriteName}'.");
            return;
        }

        Sprite sprite;
        if (m_DefaultSprite is { IsAlive: true } defaultSprite)
        {
            sprite = Sprite.Create(tex, rect, defaultSprite.NormalizedPivot, defaultSprite.PixelsPerUnit, defaultSprite.Border);
            Sprite = sprite;
        }
        else
        {
            sprite = Sprite.Create(tex, rect, new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
            Sprite = sprite;
            m_DefaultSprite = sprite;
        }

        sprite.Name = m_SpriteName;
    }

    private static bool IsAtlasPage(Texture2D texture)
    {
        foreach (DynamicAtlas atlas in DynamicAtlasMgr.Instance.DynamicAtlasMap.Values)
        {
            foreach (DynamicAtlasPage page in atlas.PageList)
            {
                if (ReferenceEquals(page.texture, texture))
                {
                    return true;
                }
            }
        }

        return false;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OnPreDoImage();
    }
}
