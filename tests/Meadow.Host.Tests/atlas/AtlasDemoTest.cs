/*
 * Tests the atlas and packing demos as a user would see them: the packing example driven by its
 * sliders, the viewer that shows atlas pages, and the two complete demo scenes. Components are
 * created and wired by hand or loaded by scene name, and the host is stepped so that they run. The
 * atlas manager is a shared singleton, so page counts are taken at run time and not assumed.
 */
using Halvren.Demos;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Atlas.Demos;
using Zandor;

namespace Meadow.Host.Tests.atlas;

[Collection(AtlasCollection.Name)]
public sealed class AtlasDemoTest : IDisposable
{
    private readonly AtlasFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static Slider MakeSlider(float value)
    {
        Slider slider = UiFactory.CreateSlider(null).GetComponent<Slider>()!;
        slider.MinValue = 16f;
        slider.MaxValue = 1024f;
        // The range is set first so that the start value already lies within it, and the value is
        // set silently so that it counts as initial state, not as a change.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    [Fact]
    public void A_small_box_packs_fewer_and_a_larger_one_redraws_at_its_size()
    {
        Slider width = MakeSlider(128f);
        Slider height = MakeSlider(96f);
        Text text = UiFactory.CreateText(null).GetComponent<Text>()!;
        Image image = UiFactory.CreateImage(null).GetComponent<Image>()!;
        RectanglePackingExample example = new SceneObject("Packing").AddComponent<RectanglePackingExample>();
        (example.img, example.sliderWidth, example.sliderHeight, example.packingTimeText) = (image, width, height, text);

        _fixture.Host.Step(2);

        int count = example.Packer!.rectangleCount;
        // A box of 128 by 96 must hold some rectangles but not all of them; the full count is
        // reached only at 1024 by 1024 below.
        Assert.InRange(count, 1, RectanglePackingExample.RECTANGLE_COUNT - 1);
        Assert.Matches($"^{count} rectangles packed in \\d+ms$", text.Content);
        var rect = new Halvren.RectanglePacking.IntegerRectangle();
        example.Packer.GetRectangle(0, rect);
        Texture2D texture = example.Texture!;
        // The corner pixel of a packed rectangle is its black outline; one pixel further in lies
        // the fill, whose colour follows from the rectangle's id.
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)texture.GetPixel(rect.x, rect.y));
        Color32 expected = RectanglePackingExample.convertHexToRGBA(RectanglePackingExample.ColorOf(example.Packer.GetRectangleId(0)));
        Assert.Equal(expected, (Color32)texture.GetPixel(rect.x + 1, rect.y + 1));

        width.Value = 1024f;
        height.Value = 1024f;

        // There is no step after the slider changes, so packing and redrawing have to happen
        // within the change notification.
        Assert.Equal(RectanglePackingExample.RECTANGLE_COUNT, example.Packer.rectangleCount);
        Assert.Equal((1024, 1024f), (example.Texture!.Width, image.Sprite!.Rect.Height));
    }

    [Fact]
    public void Colour_of_an_id_reads_as_argb()
    {
        Assert.Equal(0xFF717442u, RectanglePackingExample.ColorOf(1));
        // The top byte is alpha: 0x78123456 splits into alpha 78, red 12, green 34 and blue 56.
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 0x78), RectanglePackingExample.convertHexToRGBA(0x78123456u));
    }

    [Fact]
    public void Each_show_adds_one_view_per_page_named_after_its_group()
    {
        // Makes sure a Size_256 atlas exists, as the check by name below needs one of its pages.
        DynamicAtlasMgr.Instance.GetDynamicAtlas(DynamicAtlasGroup.Size_256);
        var obj = new SceneObject("Viewer", typeof(RectTransform));
        obj.AddComponent<RawImage>();
        AtlasDebug viewer = obj.AddComponent<AtlasDebug>();
        _fixture.Host.Step();
        int pages = DynamicAtlasMgr.Instance.DynamicAtlasMap.Values.Sum(a => a.PageList.Count);

        viewer.ShowTexture();
        _fixture.Host.Step();
        viewer.ShowTexture();
        _fixture.Host.Step();

        // Views accumulate: the second show adds a full set and does not replace the first.
        Assert.Equal(2 * pages, viewer.Views.Count);
        Assert.Equal(2 * pages, obj.Transform.ChildCount);
        Assert.Contains(viewer.Views, v => v.SceneObject.Name == "Size_256" && v.Texture == DynamicAtlasMgr.Instance.GetDynamicAtlas(DynamicAtlasGroup.Size_256).PageList[0].texture);
        // The views carry neither a viewer component nor children, so the second show has not
        // duplicated the viewer or its earlier views.
        Assert.All(viewer.Views, v => Assert.Empty(v.SceneObject.GetComponents<AtlasDebug>()));
        Assert.All(viewer.Views, v => Assert.Equal(0, v.Transform.ChildCount));
    }

    [Theory]
    [InlineData(AtlasDemoScenes.Atlas)]
    [InlineData(AtlasDemoScenes.Packer)]
    public void Demo_scenes_build_and_run(string name)
    {
        Assert.True(AtlasDemoScenes.TryLoad(_fixture.Host.Player, name));
        // An unknown name is answered with false, and the scene already loaded must keep running
        // through the steps that follow.
        Assert.False(AtlasDemoScenes.TryLoad(_fixture.Host.Player, "nope"));
        _fixture.Host.Step(3);

        // Exceptions raised in components may end up in the log without failing the test, so they
        // are counted there.
        Assert.Equal(0, _fixture.Log.Count(LogType.Exception));
        if (name == AtlasDemoScenes.Atlas)
        {
            Assert.NotNull(DynamicAtlasMgr.Instance.GetDynamicAtlas(DynamicAtlasGroup.Size_512).GetPlacement("atlas-demo-icon-0"));
            Assert.True(_fixture.Log.Contains("Space shows the pages again"));
        }
        else
        {
            Image walking = _fixture.Host.Player.Scenes.FindObject("Walking")!.GetComponent<Image>()!;
            // The sprite appears only after some frames, so the test waits for it with a limit.
            _fixture.Host.StepUntil(() => walking.Sprite is not null, "the walking sprite", 100);
            Assert.StartsWith("walking_", walking.Sprite!.Name);
            AssertSliderLabels();
        }
    }

    /// <summary>Each packing-box slider has a label beside it, clear of every slider, that follows its value.</summary>
    private void AssertSliderLabels()
    {
        (string Name, Slider Slider, Text Label)[] rows = new[] { "Width", "Height" }.Select(n => (
            n,
            _fixture.Host.Player.Scenes.FindObject(n)!.GetComponent<Slider>()!,
            _fixture.Host.Player.Scenes.FindObject(n + " Label")!.GetComponent<Text>()!)).ToArray();
        foreach ((string name, Slider slider, Text label) in rows)
        {
            Assert.Equal($"{name} 512", label.Content);
            Rect at = label.RectTransform!.GetWorldRect();
            // Compares the label with both sliders, its own included, since it could also run into
            // the other row.
            Assert.All(rows, other => Assert.False(at.Overlaps(((RectTransform)other.Slider.Transform).GetWorldRect()), $"the {name} label covers the {other.Name} slider"));
            // Measured with a wrap width of 0, which keeps the text on one line, so this is the
            // full width that must fit in the label.
            label.Measure(0f, out float textWidth, out _);
            Assert.True(textWidth <= at.Width, $"the {name} label's text is {textWidth} wide in {at.Width}");
            Rect sliderRect = ((RectTransform)slider.Transform).GetWorldRect();
            // A negative gap would mean that the label runs past the slider's left edge; more than
            // 40 would separate the two visibly.
            Assert.InRange(sliderRect.XMin - at.XMax, 0f, 40f);
            Assert.InRange(at.Center.Y, sliderRect.YMin, sliderRect.YMax);
        }

        // The label must follow at once, as no frame is stepped before it is read.
        rows[0].Slider.Value = 300f;
        Assert.Equal("Width 300", rows[0].Label.Content);
    }
}
