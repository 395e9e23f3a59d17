/*
 * Exercises a 256-pixel dynamic atlas through its public calls: placing a texture directly,
 * loading one by key, releasing it and clearing everything. Each test gets a new fixture and
 * atlas; the fixture is created first because it makes the player current. Results come back
 * through the Answer callback, which queues them in _answers in request order, and are then
 * checked against the page's free areas, pixels, reference counts and the captured log.
 */
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Zandor;

namespace Meadow.Host.Tests.atlas;

[Collection(AtlasCollection.Name)]
public sealed class DynamicAtlasTest : IDisposable
{
    private readonly AtlasFixture _fixture = new();
    private readonly DynamicAtlas _atlas = new(DynamicAtlasGroup.Size_256);
    private readonly List<(Texture2D? Texture, Rect Rect)> _answers = [];

    public void Dispose() => _fixture.Dispose();

    private void Answer(Texture2D? texture, Rect rect) => _answers.Add((texture, rect));

    /// <summary>
    /// Keeps the order of the free list, so a comparison pins the order of the areas as well as
    /// their sizes.
    /// </summary>
    private static string Areas(DynamicAtlasPage page) => string.Join(' ', page.freeAreasList.Select(a => $"{a.x},{a.y},{a.width},{a.height}"));

    [Fact]
    public void First_two_textures_land_by_the_best_fit_rule()
    {
        // A 100x50 texture at the origin keeps a gap of 4. The strip above starts at y 54 with
        // height 256 - 54 = 202, the strip to the right at x 104 with width 256 - 104 = 152. The
        // two overlap in the upper right corner.
        _atlas.SetTexture(AtlasFixture.Pattern(100, 50), Answer);
        Assert.Equal("0,54,256,202 104,0,152,256", Areas(_atlas.PageList[0]));

        _atlas.SetTexture(AtlasFixture.Pattern(100, 50), Answer);

        Assert.Equal([new Rect(0f, 0f, 100f, 50f), new Rect(0f, 54f, 100f, 50f)], _answers.Select(a => a.Rect));
        Assert.All(_answers, a => Assert.Same(_atlas.PageList[0].texture, a.Texture));
        Assert.Equal("DynamicAtlas-256*256-0", _atlas.PageList[0].texture.Name);
        Assert.Equal(TextureFormat.ARGB32, _atlas.PageList[0].texture.Format);
    }

    [Fact]
    public void Pixels_land_at_their_atlas_coordinates_rows_bottom_up()
    {
        // Occupies the origin, so the second texture gets a nonzero y offset and an ignored offset
        // would show up.
        _atlas.SetTexture(AtlasFixture.Pattern(100, 50), null);
        Texture2D second = AtlasFixture.Pattern(5, 3, seed: 99);
        // Marks the top right corner of the 5x3 texture. With the placement at (0, 54) it must
        // appear at (0 + 4, 54 + 2) = (4, 56), while (5, 56) lies one column past the texture and
        // stays transparent.
        second.SetPixel(4, 2, new Color32(200, 10, 20, 255));
        _atlas.SetTexture(second, Answer);

        Texture2D page = _atlas.PageList[0].texture;
        Assert.Equal(new Rect(0f, 54f, 5f, 3f), _answers[0].Rect);
        Assert.Equal(new Color32(0, 0, 99, 255), (Color32)page.GetPixel(0, 54));
        Assert.Equal(new Color32(3, 1, 99, 255), (Color32)page.GetPixel(3, 55));
        Assert.Equal(new Color32(200, 10, 20, 255), (Color32)page.GetPixel(4, 56));
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)page.GetPixel(5, 56));
    }

    [Fact]
    public void A_full_page_grows_a_new_one()
    {
        // Fills the page exactly, which leaves no free area at all; even a 10x10 texture then
        // needs the page with index 1, where it starts at the origin again.
        _atlas.SetTexture(AtlasFixture.Pattern(256, 256), Answer);
        Assert.Empty(_atlas.PageList[0].freeAreasList);

        _atlas.SetTexture(AtlasFixture.Pattern(10, 10), Answer);

        Assert.Equal(2, _atlas.PageList.Count);
        Assert.Equal(1, _atlas.PageList[1].index);
        Assert.Equal(new Rect(0f, 0f, 10f, 10f), _answers[1].Rect);
        Assert.Same(_atlas.PageList[1].texture, _answers[1].Texture);
        Assert.True(_fixture.Log.Contains("No Free Area----Create New Page"));
    }

    [Fact]
    public void References_count_per_key_and_freed_space_is_not_reused()
    {
        Texture2D texture = AtlasFixture.Pattern(20, 20);
        _atlas.SetTexture(texture, Answer);
        _atlas.SetTexture(texture, Answer);
        // A request without a callback takes no reference: after three calls the count is 2, one
        // for each call that passed Answer.
        _atlas.SetTexture(texture, null);
        Assert.Equal(_answers[0], _answers[1]);
        Assert.Equal(2, _atlas.GetPlacement(texture.Name)!.referenceCount);

        _atlas.RemoveTexture(texture.Name, clearRange: false);
        Assert.NotNull(_atlas.GetPlacement(texture.Name));
        // The count goes from 2 to 1 to 0, and only at 0 does the placement disappear. Without
        // clearRange the old pixels stay on the page, which the check of (5, 5) shows.
        _atlas.RemoveTexture(texture.Name, clearRange: false);
        Assert.Null(_atlas.GetPlacement(texture.Name));
        Assert.Equal(new Color32(5, 5, 7, 255), (Color32)_atlas.PageList[0].texture.GetPixel(5, 5));

        // The released area is not returned to the free list, so the same texture lands at a
        // different place.
        _atlas.SetTexture(texture, Answer);
        Assert.NotEqual(_answers[0].Rect, _answers[2].Rect);
    }

    [Fact]
    public void Remove_with_clear_range_blanks_the_pixels()
    {
        Texture2D texture = AtlasFixture.Pattern(20, 20);
        _atlas.SetTexture(texture, Answer);

        _atlas.RemoveTexture(texture.Name, clearRange: true);

        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)_atlas.PageList[0].texture.GetPixel(5, 5));
        Assert.True(_fixture.Log.Contains("Remove Texture:" + texture.Name));
    }

    [Fact]
    public void Records_recycled_after_clear_start_from_zero()
    {
        Texture2D first = AtlasFixture.Pattern(8, 8);
        _atlas.SetTexture(first, Answer);
        // Raises the count to 2 before Clear. If a recycled record kept it, the next texture would
        // start at 3 and a single removal would not drop it.
        _atlas.SetTexture(first, Answer);
        _atlas.Clear();
        Assert.Null(_atlas.GetPlacement(first.Name));

        Texture2D next = AtlasFixture.Pattern(8, 8);
        _atlas.SetTexture(next, Answer);
        Assert.Equal(1, _atlas.GetPlacement(next.Name)!.referenceCount);
        _atlas.RemoveTexture(next.Name, clearRange: false);
        Assert.Null(_atlas.GetPlacement(next.Name));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "null", "Texture is Null" },
        { "destroyed", "Texture is Null" },
        { "too big", "Texture is too big" },
        { "unnamed", "Texture has no name" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_textures_report_failure(string kind, string log)
    {
        // "destroyed" takes the default arm: it starts as a valid texture and is destroyed just
        // below. The 257 of "too big" is one pixel over the page size.
        Texture? texture = kind switch
        {
            "null" => null,
            "too big" => AtlasFixture.Pattern(257, 10),
            "unnamed" => AtlasFixture.Pattern(4, 4, name: string.Empty),
            _ => AtlasFixture.Pattern(4, 4),
        };
        if (kind == "destroyed")
        {
            EngineObject.DestroyImmediate(texture);
        }

        _atlas.SetTexture(texture, Answer);

        // A refusal still answers the callback, exactly once, with no texture and an empty
        // rectangle. The first free area must still be the whole page.
        Assert.Equal([(null, new Rect(0f, 0f, 0f, 0f))], _answers);
        Assert.True(_fixture.Log.Contains(log));
        Assert.Equal("256,256", $"{_atlas.PageList[0].freeAreasList[0].width},{_atlas.PageList[0].freeAreasList[0].height}");
    }

    [Fact]
    public void Textures_without_readable_pixels_are_a_programming_error()
    {
        Texture2D locked = AtlasFixture.Pattern(4, 4);
        // After this Apply the pixels can no longer be read from the CPU, so there is nothing to
        // copy into a page.
        locked.Apply(false, makeNoLongerReadable: true);
        var target = new RenderTexture(4, 4) { Name = "rt" };

        Assert.Throws<ArgumentException>(() => _atlas.SetTexture(locked, Answer));
        Assert.Throws<ArgumentException>(() => _atlas.SetTexture(target, Answer));

        // Nothing was left queued: the next placement answers only its own request.
        _atlas.SetTexture(AtlasFixture.Pattern(4, 4), Answer);
        Assert.Single(_answers);
    }

    [Fact]
    public void Loading_by_key_places_under_the_key_or_reports_failure()
    {
        // The manager is a shared instance, so the loader is put back in the finally block;
        // otherwise the stub would serve later tests too.
        Func<string, Texture2D?> original = DynamicAtlasMgr.Instance.TextureLoader;
        try
        {
            DynamicAtlasMgr.Instance.TextureLoader = name => name switch
            {
                "icons/ok" => AtlasFixture.Pattern(6, 6, name: "file-name"),
                "icons/huge" => AtlasFixture.Pattern(300, 6),
                _ => null,
            };

            // The loaded texture is called "file-name", yet the placement is found under the
            // requested key. The second request shares it and adds a reference.
            _atlas.GetTeture("icons/ok", Answer);
            _atlas.GetTeture("icons/ok", Answer);
            Assert.Equal(2, _atlas.GetPlacement("icons/ok")!.referenceCount);
            Assert.Equal(_answers[0], _answers[1]);

            _atlas.GetTeture("icons/missing", Answer);
            Assert.True(_fixture.Log.Contains("Failed To load Texture:icons/missing"));

            // Here the loader succeeds, but 300 pixels do not fit a 256 page. The caller gets the
            // same empty answer as for a missing texture; only the log tells the two apart.
            _atlas.GetTeture("icons/huge", Answer);
            Assert.True(_fixture.Log.Contains("To Large Texture for atlas"));
            Assert.True(_fixture.Log.Contains("No Area"));
            Assert.Equal([(null, default(Rect)), (null, default(Rect))], _answers.Skip(2));
        }
        finally
        {
            DynamicAtlasMgr.Instance.TextureLoader = original;
        }
    }

    [Fact]
    public void Default_loader_reads_builtin_resources_and_stays_inside_them()
    {
        string resources = Path.Combine(_fixture.DataPath, "builtin", "Resources", "icons");
        Directory.CreateDirectory(resources);
        AtomicFile.WriteAllBytes(Path.Combine(resources, "dot.png"), AtlasFixture.Pattern(3, 2).EncodeToPNG());
        // From builtin/Resources, "../../secret" leads to exactly this file. Because it exists, a
        // null answer proves the path was refused and not merely missing.
        AtomicFile.WriteAllBytes(Path.Combine(_fixture.DataPath, "secret.png"), AtlasFixture.Pattern(3, 2).EncodeToPNG());

        _atlas.GetTeture("icons/dot", Answer);
        _atlas.GetTeture("../../secret", Answer);

        Assert.Equal(new Rect(0f, 0f, 3f, 2f), _answers[0].Rect);
        Assert.Null(_answers[1].Texture);
        Assert.True(_fixture.Log.Contains("leaves the resources folder"));
    }

    [Fact]
    public void Text_form_of_a_rectangle()
    {
        // The arguments are x, y, width, height; top is y + height = 6 and right is x + width = 4.
        // The uneven use of colons is part of the expected text.
        Assert.Equal("x1_y:2_width:3_height4_top:6_right4", new Zandor.IntegerRectangle(1, 2, 3, 4).ToString());
    }
}
