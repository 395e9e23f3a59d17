// Runtime texture atlases. Single textures are copied into shared square pages, one atlas per size group
// (DynamicAtlasGroup), so many small UI images draw from a few large textures. DynamicAtlas places textures by a
// fixed best-fit rule over each page's list of free rectangles and keeps them by string key with a reference
// count; DynamicAtlasPage owns one page texture; DynamicImage is the UI image that shows its picture from a page.
// This manager makes the atlases on first use and recycles the small records they use. Main thread only; every
// request is answered before the requesting call returns.
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Resources;

namespace Zandor;

/// <summary>
/// The atlases by size group and the free lists of their records. Made on the first read of
/// <see cref="Singleton{T}.Instance"/> and kept for the process. Main thread only.
/// </summary>
public sealed class DynamicAtlasMgr : Singleton<DynamicAtlasMgr>
{
    private static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Dictionary<DynamicAtlasGroup, DynamicAtlas> m_DynamicAtlasMap = [];
    private readonly List<GetTextureData> m_GetTextureDataList = [];
    private readonly List<SaveTextureData> m_SaveTextureDataList = [];
    private readonly List<IntegerRectangle> m_IntegerRectangleList = [];

    public DynamicAtlasMgr()
    {
        TextureLoader = LoadBuiltinTexture;
    }

    /// <summary>The atlases made so far, by group, in the order they were made (the page viewer reads it).</summary>
    public IReadOnlyDictionary<DynamicAtlasGroup, DynamicAtlas> DynamicAtlasMap => m_DynamicAtlasMap;

    /// <summary>
    /// Finds the texture for <see cref="DynamicAtlas.GetTeture"/> by key; null when there is none. The default reads
    /// an image file (".png", ".jpg", ".jpeg") under the current player's built-in resources folder.
    /// </summary>
    public Func<string, Texture2D?> TextureLoader { get; set; }

    /// <summary>The group's atlas, made with its first page on first use.</summary>
    public DynamicAtlas GetDynamicAtlas(DynamicAtlasGroup group)
    {
        if (!m_DynamicAtlasMap.TryGetValue(group, out DynamicAtlas? atlas))
        {
            atlas = new DynamicAtlas(group);
            m_DynamicAtlasMap[group] = atlas;
        }

        return atlas;
    }

    public GetTextureData AllocateGetTextureData() => m_GetTextureDataList.Pop() ?? new GetTextureData();

    public void ReleaseGetTextureData(GetTextureData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.name = string.Empty;
        data.callback = null;
        m_GetTextureDataList.Add(data);
    }

    /// <summary>A record with <c>texIndex</c> -1 and a count of 0, recycled or new.</summary>
    public SaveTextureData AllocateSaveTextureData()
    {
        SaveTextureData data = m_SaveTextureDataList.Pop() ?? new SaveTextureData();

        // Clear() gives records back with live counts; a stale count would keep the next key alive for ever.
        data.texIndex = -1;
        data.referenceCount = 0;
        return data;
    }

    public void ReleaseSaveTextureData(SaveTextureData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_SaveTextureDataList.Add(data);
    }

    public IntegerRectangle AllocateIntegerRectangle(int x, int y, int width, int height)
    {
        IntegerRectangle? rectangle = m_IntegerRectangleList.Pop();
        if (rectangle is null)
        {
            return new IntegerRectangle(x, y, width, height);
        }

        rectangle.x = x;
        rectangle.y = y;
        rectangle.width = width;
        rectangle.height = height;
        return rectangle;
    }

    public void ReleaseIntegerRectangle(IntegerRectangle rectangle)
    {
        ArgumentNullException.ThrowIfNull(rectangle);
        m_IntegerRectangleList.Add(rectangle);
    }

    /// <summary>Drops the recycled records; atlases, pages and placements stay.</summary>
    public void ClearAllCache()
    {
        m_GetTextureDataList.Clear();
        m_SaveTextureDataList.Clear();
        m_IntegerRectangleList.Clear();
    }

    private static Texture2D? LoadBuiltinTexture(string name)
    {
        Player? player = Player.CurrentOrNull;
        if (player is null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        string folder = BuiltinResources.For(player).Folder;
        string root = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        foreach (string extension in s_imageExtensions)
        {
            string path = Path.GetFullPath(Path.Combine(folder, name + extension));

            // Keys come from callers; one that climbs out of the resources folder names no resource.
            if (!path.StartsWith(root, StringComparison.Ordinal))
            {
                Log.Error($"Texture key '{name}' leaves the resources folder.");
                return null;
            }

            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                return Texture2D.FromImage(File.ReadAllBytes(path), TextureFormat.RGBA32, name);
            }
            catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Texture '{path}' could not be read: {e.Message}");
                return null;
            }
        }

        return null;
    }
}
