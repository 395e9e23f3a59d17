// Run-time sprite sheets. AssetPacker loads image files from the device, packs them with the rectangle packer
// into square sheets (2048, or 4096 when allowed), makes one sprite per image and hands them out by id or id
// prefix. With the cache on, the sheets are kept as PNG files with a JSON index per sheet under the persistent
// data folder ("AssetPacker/<cacheName>/<cacheVersion>/data<n>.png|json") and later runs load those instead of
// packing again. The work runs as routines on the main thread (one file per frame) and ends with
// OnProcessCompleted.
using System.Collections;
using System.Numerics;
using Halvren.RectanglePacking;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Halvren.AssetPacker;

/// <summary>Builds sprite sheets from image files at run time, optionally cached. Main thread only.</summary>
public class AssetPacker : Behaviour
{
    /// <summary>Raised on the main thread when packing or loading has finished; not raised after an error.</summary>
    public UiEvent OnProcessCompleted = new();

    public float pixelsPerUnit = 100f;

    public bool useCache;

    public string cacheName = string.Empty;

    public int cacheVersion = 1;

    public bool deletePreviousCacheVersion = true;

    protected Dictionary<string, Sprite> mSprites = new(StringComparer.Ordinal);

    protected List<TextureToPack> itemsToRaster = [];

    protected bool allow4096Textures;

    // Tests pack small sheets; 0 keeps the sizes above.
    internal int sheetSideOverride;

    /// <summary>The queued files, in order.</summary>
    public IReadOnlyList<TextureToPack> ItemsToRaster => itemsToRaster;

    /// <summary>Number of image files read by the packing routine since the component was made.</summary>
    public int FilesRead { get; private set; }

    /// <summary>The cache folder of the current name and version.</summary>
    public string CachePath => Path.Combine(CacheRoot, cacheVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private string CacheRoot => Path.Combine(Application.PersistentDataPath, "AssetPacker", cacheName);

    /// <summary>Queues <paramref name="file"/>; its id is <paramref name="customID"/>, or the file name without folder and extension.</summary>
    public void AddTextureToPack(string file, string? customID = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        itemsToRaster.Add(new TextureToPack(file, customID ?? Path.GetFileNameWithoutExtension(file)));
    }

    public void AddTexturesToPack(string[] files)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (string file in files)
        {
            AddTextureToPack(file, null);
        }
    }

    /// <summary>Starts packing, or loading from the cache when its folder exists. Main thread; the work goes on over frames.</summary>
    /// <exception cref="InvalidOperationException">The cache is on and its name is empty or not a plain folder name.</exception>
    public void Process(bool allow4096Textures = false)
    {
        this.allow4096Textures = allow4096Textures;
        if (!useCache)
        {
            StartRoutine(CreatePack(string.Empty));
            return;
        }

        if (string.IsNullOrEmpty(cacheName))
        {
            throw new InvalidOperationException("No cache name specified");
        }

        // Old versions below the name are deleted: a name that climbs out of the cache folder must not aim that elsewhere.
        if (cacheName is "." or ".." || cacheName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || cacheName.Contains('/') || cacheName.Contains('\\'))
        {
            throw new InvalidOperationException($"Cache name '{cacheName}' must be a single folder name.");
        }

        string savePath = CachePath;
        StartRoutine(Directory.Exists(savePath) ? LoadPack(savePath) : CreatePack(savePath));
    }

    /// <summary>The sprite under <paramref name="id"/>, or null.</summary>
    public Sprite? GetSprite(string id) => mSprites.GetValueOrDefault(id);

    /// <summary>The sprites whose ids begin with <paramref name="prefix"/>, ordered by id (ordinal).</summary>
    public Sprite[] GetSprites(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var ids = new List<string>();
        foreach (string id in mSprites.Keys)
        {
            if (id.StartsWith(prefix, StringComparison.Ordinal))
            {
                ids.Add(id);
            }
        }

        ids.Sort(StringComparer.Ordinal);
        var result = new Sprite[ids.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = mSprites[ids[i]];
        }

        return result;
    }

    /// <summary>Destroys the sheets of the stored sprites and forgets the sprites; queued files stay.</summary>
    public void Dispose()
    {
        foreach (Sprite sprite in mSprites.Values)
        {
            Destroy(sprite.Texture);
        }

        mSprites.Clear();
    }

    protected override void OnDestroyed() => Dispose();

    private int SheetSide => sheetSideOverride > 0 ? sheetSideOverride : allow4096Textures ? 4096 : 2048;

    private IEnumerator CreatePack(string savePath)
    {
        string? buildPath = null;
        if (savePath.Length > 0)
        {
            if (deletePreviousCacheVersion && Directory.Exists(CacheRoot))
            {
                foreach (string folder in Directory.GetDirectories(CacheRoot))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }

            // Sheets are written beside the final folder and moved in at the end, so an interrupted run
            // never leaves a partial cache that later runs would take as complete.
            buildPath = savePath + ".partial";
            if (Directory.Exists(buildPath))
            {
                Directory.Delete(buildPath, recursive: true);
            }

            Directory.CreateDirectory(buildPath);
        }

        var textures = new List<Texture2D>();
        var ids = new List<string>();
        foreach (TextureToPack item in itemsToRaster)
        {
            Texture2D? texture = LoadFile(item.file);
            FilesRead++;
            if (texture is not null)
            {
                textures.Add(texture);
                ids.Add(item.id);
            }

            yield return null;
        }

        int side = SheetSide;
        var sizes = new List<Vector2Int>(textures.Count);
        foreach (Texture2D texture in textures)
        {
            if (texture.Width > side || texture.Height > side)
            {
                throw new InvalidOperationException("A texture size is bigger than the sprite sheet size!");
            }

            sizes.Add(new Vector2Int(texture.Width, texture.Height));
        }

        int sheetNumber = 0;
        var placed = new IntegerRectangle();
        var packed = new List<int>();
        while (sizes.Count > 0)
        {
            var sheet = new Texture2D(side, side, TextureFormat.ARGB32, mipChain: false)
            {
                Name = $"AssetPacker-{sheetNumber}",
            };
            sheet.Fill(new Color32(0, 0, 0, 0));

            var packer = new RectanglePacker(side, side, 1);
            for (int i = 0; i < sizes.Count; i++)
            {
                packer.InsertRectangle(sizes[i].X, sizes[i].Y, i);
            }

            int count = packer.PackRectangles(true);
            if (count == 0)
            {
                throw new InvalidOperationException("A texture size is bigger than the sprite sheet size!");
            }

            var assets = new TextureAsset[count];
            packed.Clear();
            for (int i = 0; i < count; i++)
            {
                packer.GetRectangle(i, placed);
                int position = packer.GetRectangleId(i);
                Texture2D texture = textures[position];
                sheet.SetPixels32(placed.x, placed.y, placed.width, placed.height, texture.GetPixels32());
                assets[i] = new TextureAsset { x = placed.x, y = placed.y, width = placed.width, height = placed.height, name = ids[position] };
                packed.Add(position);
            }

            // Highest positions first, so the earlier ones stay valid while the three lists shrink together.
            packed.Sort();
            for (int i = packed.Count - 1; i >= 0; i--)
            {
                sizes.RemoveAt(packed[i]);
                textures.RemoveAt(packed[i]);
                ids.RemoveAt(packed[i]);
            }

            packer.Reset(1, 1, 0);
            sheet.Apply(false);
            if (buildPath is not null)
            {
                AtomicFile.WriteAllBytes(SheetFile(buildPath, sheetNumber, ".png"), sheet.EncodeToPNG());
                AtomicFile.WriteAllText(SheetFile(buildPath, sheetNumber, ".json"), new TextureAssets(assets).ToJson());
            }

            sheetNumber++;
            foreach (TextureAsset asset in assets)
            {
                mSprites.Add(asset.name, MakeSprite(sheet, asset));
            }
        }

        if (buildPath is not null)
        {
            Directory.Move(buildPath, savePath);
        }

        OnProcessCompleted.Invoke();
    }

    private IEnumerator LoadPack(string savePath)
    {
        int sheets = Directory.GetFiles(savePath).Length / 2;
        for (int i = 0; i < sheets; i++)
        {
            string pngPath = SheetFile(savePath, i, ".png");
            Texture2D? sheet = LoadFile(pngPath);
            yield return null;

            string jsonPath = SheetFile(savePath, i, ".json");
            TextureAssets? index = null;
            try
            {
                index = TextureAssets.FromJson(File.ReadAllText(jsonPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Error($"AssetPacker: sheet index '{jsonPath}' could not be read: {e.Message}", this);
            }

            yield return null;
            if (sheet is null || index is null)
            {
                continue;
            }

            foreach (TextureAsset asset in index.assets)
            {
                try
                {
                    mSprites.Add(asset.name, MakeSprite(sheet, asset));
                }
                catch (ArgumentOutOfRangeException e)
                {
                    Log.Error($"AssetPacker: '{asset.name}' of '{jsonPath}' lies outside its sheet: {e.Message}", this);
                }
            }
        }

        yield return null;
        OnProcessCompleted.Invoke();
    }

    private static string SheetFile(string folder, int number, string extension) =>
        Path.Combine(folder, "data" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);

    private Sprite MakeSprite(Texture2D sheet, TextureAsset asset)
    {
        Sprite sprite = Sprite.Create(sheet, new Rect(asset.x, asset.y, asset.width, asset.height), Vector2.Zero, pixelsPerUnit);
        sprite.Name = asset.name;
        return sprite;
    }

    private Texture2D? LoadFile(string path)
    {
        try
        {
            return Texture2D.FromImage(File.ReadAllBytes(path), TextureFormat.RGBA32, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"AssetPacker: image '{path}' could not be loaded: {e.Message}", this);
            return null;
        }
    }
}
