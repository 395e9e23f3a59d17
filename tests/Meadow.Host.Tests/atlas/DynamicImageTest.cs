/*
 * Checks how a DynamicImage swaps its own sprite for one that shows an area of a shared atlas
 * page. Make builds an image around a sprite and a group; the tests then look up the placement by
 * texture name and compare it with the sprite shown. References are counted in the atlas, so
 * cloning, sharing and removing images are all observed through referenceCount.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Zandor;

namespace Meadow.Host.Tests.atlas;

[Collection(AtlasCollection.Name)]
public sealed class DynamicImageTest : IDisposable
{
    private readonly AtlasFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static DynamicImage Make(Sprite? sprite, DynamicAtlasGroup group = DynamicAtlasGroup.Size_1024)
    {
        var obj = new SceneObject("Image", typeof(Meadow.Engine.UI.RectTransform));
        // The object stays inactive while group and sprite are assigned, so both are in place when
        // activation starts the component.
        obj.SetActive(false);
        DynamicImage image = obj.AddComponent<DynamicImage>();
        image.atlasGroup = group;
        image.Sprite = sprite;
        obj.SetActive(true);
        return image;
    }

    [Fact]
    public void A_sprite_at_creation_moves_into_the_atlas()
    {
        Texture2D texture = AtlasFixture.Pattern(40, 30, seed: 3);
        // Pivot, pixels per unit and border all differ from the usual defaults, so a replacement
        // sprite that failed to carry them over would be noticed.
        Sprite own = Sprite.Create(texture, new Rect(0f, 0f, 40f, 30f), new Vector2(0.25f, 0.75f), 50f, new Vector4(1f, 2f, 3f, 4f));

        DynamicImage image = Make(own);

        DynamicAtlas atlas = DynamicAtlasMgr.Instance.GetDynamicAtlas(DynamicAtlasGroup.Size_1024);
        SaveTextureData placement = atlas.GetPlacement(texture.Name)!;
        Sprite shown = image.Sprite!;
        Assert.Same(atlas.PageList[placement.texIndex].texture, shown.Texture);
        Assert.Equal(placement.rect, shown.Rect);
        Assert.Equal((new Vector2(0.25f, 0.75f), 50f, new Vector4(1f, 2f, 3f, 4f)), (shown.NormalizedPivot, shown.PixelsPerUnit, shown.Border));
        Assert.Equal(texture.Name, image.SpriteName);
        // Pattern pixel (7, 9) with seed 3 must be found at the same offset from the placement's
        // corner.
        Assert.Equal(new Color32(7, 9, 3, 255), (Color32)shown.Texture.GetPixel((int)shown.Rect.X + 7, (int)shown.Rect.Y + 9));
    }

    [Fact]
    public void A_clone_of_a_live_image_takes_a_reference_instead_of_copying_the_page()
    {
        Texture2D texture = AtlasFixture.Pattern(24, 24);
        DynamicImage original = Make(Sprite.Create(texture));
        DynamicAtlas atlas = original.Atlas!;
        int pages = atlas.PageList.Count;

        // The original already shows a page texture when it is cloned. An unchanged page count and
        // an equal rectangle show that the clone did not place that page as a new texture.
        DynamicImage clone = Instantiator.Instantiate(original.SceneObject).GetComponent<DynamicImage>()!;

        Assert.Equal(2, atlas.GetPlacement(texture.Name)!.referenceCount);
        Assert.Equal(pages, atlas.PageList.Count);
        Assert.Equal(original.Sprite!.Rect, clone.Sprite!.Rect);
        Assert.Equal(texture.Name, clone.SpriteName);
    }

    [Fact]
    public void No_sprite_at_creation_takes_no_atlas()
    {
        DynamicImage image = Make(null);
        Assert.Null(image.Atlas);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void Two_images_of_one_texture_share_a_placement_and_release_one_reference_each()
    {
        Texture2D texture = AtlasFixture.Pattern(16, 16);
        DynamicImage a = Make(Sprite.Create(texture));
        DynamicImage b = Make(Sprite.Create(texture));
        DynamicAtlas atlas = a.Atlas!;

        Assert.Equal(2, atlas.GetPlacement(texture.Name)!.referenceCount);
        Assert.Equal(a.Sprite!.Rect, b.Sprite!.Rect);

        a.RemoveImage(false);
        Assert.Equal(1, atlas.GetPlacement(texture.Name)!.referenceCount);
        // Each call releases one reference by name, whichever image makes it: two calls on the
        // same image take the count from 2 to 0 and end the placement b also uses. SpriteName
        // survives the removal.
        a.RemoveImage(false);
        Assert.Null(atlas.GetPlacement(texture.Name));
        Assert.Equal(texture.Name, a.SpriteName);
    }

    [Fact]
    public void The_first_group_stays()
    {
        DynamicImage image = Make(Sprite.Create(AtlasFixture.Pattern(8, 8)), DynamicAtlasGroup.Size_512);
        // The image already took its atlas from Size_512 at creation, so this later call changes
        // neither the group nor the atlas.
        image.SetGroup(DynamicAtlasGroup.Size_2048);

        Assert.Equal(DynamicAtlasGroup.Size_512, image.Group);
        Assert.Same(DynamicAtlasMgr.Instance.GetDynamicAtlas(DynamicAtlasGroup.Size_512), image.Atlas);
    }

    [Fact]
    public void Showing_a_key_asks_the_atlas_once_and_keeps_the_sprite_on_failure()
    {
        Func<string, Texture2D?> original = DynamicAtlasMgr.Instance.TextureLoader;
        int loads = 0;
        try
        {
            DynamicAtlasMgr.Instance.TextureLoader = name =>
            {
                loads++;
                // The data path makes the key unique to this test, so a placement under the same
                // name from elsewhere cannot answer in place of the loader.
                return name == "ui/ok-" + _fixture.DataPath ? AtlasFixture.Pattern(12, 10) : null;
            };
            DynamicImage image = Make(null);

            image.SetImage("ui/ok-" + _fixture.DataPath);
            // Repeating the key shown must not load again, hence a load count of 1. A sprite made
            // from a key gets a centred pivot and 100 pixels per unit.
            image.SetImage("ui/ok-" + _fixture.DataPath);
            Sprite shown = image.Sprite!;
            Assert.Equal((1, 12f, new Vector2(0.5f, 0.5f), 100f), (loads, shown.Rect.Width, shown.NormalizedPivot, shown.PixelsPerUnit));

            image.SetImage("ui/missing");
            Assert.Same(shown, image.Sprite);
        }
        finally
        {
            DynamicAtlasMgr.Instance.TextureLoader = original;
        }
    }
}
