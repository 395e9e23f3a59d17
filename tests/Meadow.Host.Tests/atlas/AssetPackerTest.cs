/*
 * Tests the asset packer from image files on disk to named sprites on sheets. Each test writes
 * patterned PNGs, queues them on a packer component, calls Process and steps the host until the
 * completion event has fired. It then checks sprites, pixels, cache files or log entries. The
 * cache tests lay out folders below the fixture's data path, so folder name and version must match
 * what the packer is configured with. Where no completion is expected, a fixed number of steps is
 * run instead.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Packer = Halvren.AssetPacker.AssetPacker;

namespace Meadow.Host.Tests.atlas;

[Collection(AtlasCollection.Name)]
public sealed class AssetPackerTest : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each one gets its
    /// own fixture. Field initialisers run before the constructor body, which already needs
    /// DataPath.
    /// </summary>
    private readonly AtlasFixture _fixture = new();
    private readonly string _source;

    public AssetPackerTest()
    {
        _source = Path.Combine(_fixture.DataPath, "source");
        Directory.CreateDirectory(_source);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Writes a test picture and returns its path. Judging by the colours checked below, pixel (x,
    /// y) holds x, y and the seed as red, green and blue, so a pixel reveals both its position and
    /// its source image.
    /// </summary>
    private string Image(string name, int width, int height, byte seed = 1)
    {
        string path = Path.Combine(_source, name + ".png");
        AtomicFile.WriteAllBytes(path, AtlasFixture.Pattern(width, height, seed).EncodeToPNG());
        return path;
    }

    /// <summary>
    /// Returns the completion count as a function, because a plain number would be fixed at 0
    /// before any work has run.
    /// </summary>
    private (Packer Packer, Func<int> Completed) Make(Action<Packer>? configure = null)
    {
        var obj = new SceneObject("Packer");
        Packer packer = obj.AddComponent<Packer>();
        int completed = 0;
        packer.OnProcessCompleted.AddListener(() => completed++);
        configure?.Invoke(packer);
        return (packer, () => completed);
    }

    private void Finish(Func<int> completed) => _fixture.Host.StepUntil(() => completed() > 0, "completion", 200);

    /// <summary>
    /// Shifts sprite coordinates by the sprite's corner on the sheet, so callers need not know
    /// where the packer placed it.
    /// </summary>
    private static Color32 SpritePixel(Sprite sprite, int x, int y) => sprite.Texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + y);

    [Fact]
    public void Packs_files_into_sprites_by_id_and_prefix()
    {
        (Packer packer, Func<int> completed) = Make();
        // Queued in reverse, so the order a_0, a_1 below must come from the packer's sorting and
        // not from the order of adding.
        packer.AddTextureToPack(Image("a_1", 6, 6, seed: 2));
        packer.AddTextureToPack(Image("a_0", 10, 8, seed: 1));
        packer.AddTextureToPack(Image("b", 4, 4, seed: 3), "custom");

        packer.Process(false);
        Finish(completed);

        Assert.Equal(["a_0", "a_1"], packer.GetSprites("a_").Select(s => s.Name));
        Assert.Empty(packer.GetSprites("zzz"));
        Sprite a0 = packer.GetSprite("a_0")!;
        Assert.Equal((10f, 8f, 2048), (a0.Rect.Width, a0.Rect.Height, a0.Texture.Width));
        Assert.Equal(new Color32(9, 7, 1, 255), SpritePixel(a0, 9, 7));
        Assert.Equal(new Color32(2, 3, 3, 255), SpritePixel(packer.GetSprite("custom")!, 2, 3));
        // The explicit id replaces the file name, so the sprite is found as "custom" only.
        Assert.Null(packer.GetSprite("b"));
        Assert.False(Directory.Exists(Path.Combine(_fixture.DataPath, "AssetPacker")));

        packer.Dispose();
        Assert.Null(packer.GetSprite("a_0"));
        // Disposing releases the sprites but leaves the three queued items in place.
        Assert.Equal(3, packer.ItemsToRaster.Count);
    }

    [Fact]
    public void The_cache_replaces_old_versions_and_later_runs_read_no_image()
    {
        // Plants a version 1 folder, which the run with version 2 has to delete.
        string old = Path.Combine(_fixture.DataPath, "AssetPacker", "demo", "1");
        Directory.CreateDirectory(old);
        string[] files = [Image("walk_0", 12, 12, seed: 5), Image("walk_1", 12, 12, seed: 6)];
        void Cached(Packer p)
        {
            p.useCache = true;
            p.cacheName = "demo";
            p.cacheVersion = 2;
            p.sheetSideOverride = 64;
            p.AddTexturesToPack(files);
        }

        (Packer first, Func<int> firstDone) = Make(Cached);
        first.Process(false);
        Finish(firstDone);

        Assert.False(Directory.Exists(old));
        string[] cached = Directory.GetFiles(first.CachePath).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(["data0.json", "data0.png"], cached);
        string json = File.ReadAllText(Path.Combine(first.CachePath, "data0.json"));
        Assert.StartsWith("{\"assets\":[{\"x\":", json);
        Assert.Contains("\"width\":12,\"height\":12,\"name\":\"walk_", json);

        // With the sources gone, the second packer can only succeed by reading the sheet and its
        // data from the cache.
        foreach (string file in files)
        {
            File.Delete(file);
        }

        (Packer second, Func<int> secondDone) = Make(Cached);
        second.Process(false);
        Finish(secondDone);

        Assert.Equal(0, second.FilesRead);
        Assert.Equal(["walk_0", "walk_1"], second.GetSprites("walk").Select(s => s.Name));
        Assert.Equal(first.GetSprite("walk_1")!.Rect, second.GetSprite("walk_1")!.Rect);
        Assert.Equal(new Color32(11, 4, 6, 255), SpritePixel(second.GetSprite("walk_1")!, 11, 4));
    }

    [Fact]
    public void What_one_sheet_cannot_take_spills_onto_the_next()
    {
        (Packer packer, Func<int> completed) = Make(p =>
        {
            p.useCache = true;
            p.cacheName = "spill";
            p.sheetSideOverride = 64;
        });
        // On a 64 wide sheet "big" fills one alone, and two images of 40 cannot sit side by side
        // or on top of each other. "s" fits next to either of them, which makes three sheets.
        packer.AddTextureToPack(Image("m1", 40, 40));
        packer.AddTextureToPack(Image("big", 64, 64));
        packer.AddTextureToPack(Image("m2", 40, 40));
        packer.AddTextureToPack(Image("s", 10, 10));

        packer.Process(false);
        Finish(completed);

        // Each of the three sheets is stored as a PNG and a JSON file.
        Assert.Equal(6, Directory.GetFiles(packer.CachePath).Length);
        // The largest image lands on the first sheet although it was queued second.
        Assert.Contains("\"name\":\"big\"", File.ReadAllText(Path.Combine(packer.CachePath, "data0.json")));
        Assert.DoesNotContain("\"name\":\"m", File.ReadAllText(Path.Combine(packer.CachePath, "data0.json")));
        Assert.Equal(3, new[] { "big", "m1", "m2", "s" }.Select(id => packer.GetSprite(id)!.Texture).Distinct().Count());
        Assert.Equal(new Rect(0f, 0f, 64f, 64f), packer.GetSprite("big")!.Rect);
    }

    public static TheoryData<string, string> BadCacheNames => new()
    {
        { string.Empty, "No cache name specified" },
        { "../escape", "must be a single folder name" },
        { "..", "must be a single folder name" },
    };

    [Theory]
    [MemberData(nameof(BadCacheNames))]
    public void Bad_cache_names_are_refused(string name, string message)
    {
        (Packer packer, _) = Make(p =>
        {
            p.useCache = true;
            p.cacheName = name;
        });

        // The name is checked inside Process itself, so the exception reaches the caller before
        // any frame is stepped.
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => packer.Process(false));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_image_larger_than_the_sheet_ends_the_work_without_completion()
    {
        (Packer packer, Func<int> completed) = Make(p => p.sheetSideOverride = 16);
        // One side is enough to be refused: 20 exceeds the limit of 16 although the height of 8
        // would fit.
        packer.AddTextureToPack(Image("huge", 20, 8));

        packer.Process(false);
        _fixture.Host.Step(5);

        Assert.Equal(0, completed());
        Assert.True(_fixture.Log.Contains("A texture size is bigger than the sprite sheet size!"));
    }

    [Fact]
    public void Unreadable_files_are_logged_and_skipped()
    {
        string bad = Path.Combine(_source, "bad.png");
        AtomicFile.WriteAllBytes(bad, [1, 2, 3]);
        string cache = Path.Combine(_fixture.DataPath, "AssetPacker", "broken", "1");
        Directory.CreateDirectory(cache);
        AtomicFile.WriteAllBytes(Path.Combine(cache, "data0.png"), [1, 2, 3]);
        // Well-formed JSON of the wrong shape, a number where a list belongs, so parsing alone
        // does not reveal the problem.
        AtomicFile.WriteAllText(Path.Combine(cache, "data0.json"), "{\"assets\":7}");

        (Packer plain, Func<int> plainDone) = Make();
        plain.AddTextureToPack(bad);
        plain.AddTextureToPack(Image("good", 4, 4));
        plain.Process(false);
        Finish(plainDone);

        (Packer fromCache, Func<int> cacheDone) = Make(p =>
        {
            p.useCache = true;
            p.cacheName = "broken";
        });
        fromCache.Process(false);
        // Both runs must still complete; a bad file costs its own sprites but does not stop the
        // work.
        Finish(cacheDone);

        Assert.NotNull(plain.GetSprite("good"));
        Assert.Null(plain.GetSprite("bad"));
        Assert.Empty(fromCache.GetSprites(string.Empty));
        Assert.True(_fixture.Log.Contains("could not be loaded"));
        Assert.True(_fixture.Log.Contains("could not be read"));
    }
}
