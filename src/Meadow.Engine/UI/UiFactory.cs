/*
 * Builds ready-made UI objects by creating scene objects, placing their rectangles, adding
 * components and then wiring the references between them. Make creates each UI object with a
 * RectTransform and parents it, and Rt casts back to that type for layout. Larger controls reuse
 * smaller ones: labels come from CreateText, and the drop-down and scroll view get their bars from
 * CreateScrollbar. The class holds no state beyond its colours, so each call yields an independent
 * tree that the caller may restyle.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// Makes the default controls with their conventional child names and component order, e.g. a button is
/// "Button" [Image, Button] with "Text"; a drop-down is "Dropdown" [Image, Dropdown] with "Label", "Arrow" and the
/// inactive "Template" [Image, ScrollView] / "Viewport" [Mask, Image] / "Content" / "Item" [Toggle] /
/// "Item Background", "Item Checkmark", "Item Label", plus "Template/Scrollbar" / "Sliding Area" / "Handle".
/// Each method returns the control's root object under <paramref name="parent"/> (null: the active scene's root).
/// Main thread.
/// </summary>
public static class UiFactory
{
    public static readonly Color TextColor = new(0.196f, 0.196f, 0.196f, 1f);
    /// <summary>
    /// Shared by CreatePanel and the root image of CreateScrollView; only the alpha is below one,
    /// so what lies behind shows through.
    /// </summary>
    public static readonly Color PanelColor = new(1f, 1f, 1f, 0.392f);
    private static readonly Color s_background = Color.White;
    /// <summary>
    /// Colours the slider's background and the scrollbar's root image. The handle images themselves
    /// are left at the Image default, so changing this does not recolour them.
    /// </summary>
    private static readonly Color s_handle = new(0.85f, 0.85f, 0.85f, 1f);
    /// <summary>
    /// Also tints the drop-down's arrow, besides the marks of the toggle and the drop-down item.
    /// </summary>
    private static readonly Color s_checkmark = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Anchors and pivots <paramref name="obj"/> at its parent's centre, at <paramref name="position"/> from it, sized <paramref name="size"/>.</summary>
    public static void PlaceCentred(SceneObject obj, Vector2 position, Vector2 size)
    {
        // The cast throws for an object whose transform is not a RectTransform, so pass objects
        // made with one. Because both anchors are the same point, SizeDelta is the full size
        // rather than an addition to the parent's.
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>A screen canvas with a scaler, drawing at <paramref name="sortingOrder"/>.</summary>
    public static SceneObject CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        SceneObject obj = Make(name, null);
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    /// <summary>An event system with the default pointer module.</summary>
    public static SceneObject CreateEventSystem(string name = "EventSystem")
    {
        // Created directly rather than through Make, so no RectTransform is requested and the
        // layout helpers here should not be used on it.
        var obj = new SceneObject(name);
        obj.AddComponent<EventSystem>();
        obj.AddComponent<PointerInputModule>();
        return obj;
    }

    /// <summary>A translucent panel stretched over its parent.</summary>
    public static SceneObject CreatePanel(Transform? parent, string name = "Panel")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).Stretch();
        obj.AddComponent<Image>().Color = PanelColor;
        return obj;
    }

    public static SceneObject CreateText(Transform? parent, string content = "New Text", string name = "Text")
    {
        SceneObject obj = Make(name, parent);
        // A default size for standalone text; the composite controls below overwrite it when they
        // stretch or inset their labels.
        Rt(obj).SizeDelta = new Vector2(160f, 30f);
        Text text = obj.AddComponent<Text>();
        text.Content = content;
        text.Color = TextColor;
        return obj;
    }

    public static SceneObject CreateImage(Transform? parent, string name = "Image")
    {
        // No size is set here, so the rectangle keeps whatever a new RectTransform starts with
        // until the caller places it.
        SceneObject obj = Make(name, parent);
        obj.AddComponent<Image>();
        return obj;
    }

    public static SceneObject CreateRawImage(Transform? parent, string name = "RawImage")
    {
        SceneObject obj = Make(name, parent);
        obj.AddComponent<RawImage>();
        return obj;
    }

    public static SceneObject CreateButton(Transform? parent, string label = "Button", string name = "Button")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 30f);
        Image image = obj.AddComponent<Image>();
        image.Color = s_background;
        Button button = obj.AddComponent<Button>();
        // The root's own image is the graphic that the button's state acts on, so it has to be on
        // the object before this assignment.
        button.TargetGraphic = image;
        SceneObject text = CreateText(obj.Transform, label);
        Rt(text).Stretch();
        text.GetComponent<Text>()!.Alignment = TextAnchor.MiddleCenter;
        return obj;
    }

    public static SceneObject CreateToggle(Transform? parent, string label = "Toggle", string name = "Toggle")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 20f);
        Toggle toggle = obj.AddComponent<Toggle>();

        SceneObject background = Make("Background", obj.Transform);
        // Set takes the lower anchor, upper anchor, pivot, size delta and anchored position. Here
        // a 20 by 20 box is centred 10 right of and 10 below the root's top-left corner, so it
        // sits flush in that corner and fills the 20 high root.
        Rt(background).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), new Vector2(10f, -10f));
        Image bg = background.AddComponent<Image>();

        SceneObject check = Make("Checkmark", background.Transform);
        Rt(check).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(14f, 14f), Vector2.Zero);
        Image mark = check.AddComponent<Image>();
        mark.Color = s_checkmark;

        SceneObject text = CreateText(obj.Transform, label, "Label");
        Rt(text).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The insets come after Set, which writes size and position too and would overwrite them.
        // In the 160 by 20 root they leave a label 132 wide (160 - 23 - 5) and 17 high (20 - 1 -
        // 2), starting 3 to the right of the box.
        Rt(text).OffsetMin = new Vector2(23f, 1f);
        Rt(text).OffsetMax = new Vector2(-5f, -2f);

        toggle.TargetGraphic = bg;
        toggle.Graphic = mark;
        // The mark is already assigned, so switching on makes it visible; there is no group or
        // listener yet to be told.
        toggle.IsOn = true;
        return obj;
    }

    public static SceneObject CreateSlider(Transform? parent, string name = "Slider")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 20f);
        Slider slider = obj.AddComponent<Slider>();

        SceneObject background = Make("Background", obj.Transform);
        Rt(background).Set(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        background.AddComponent<Image>().Color = s_handle;

        SceneObject fillArea = Make("Fill Area", obj.Transform);
        // In the 160 wide root this area is 140 wide with its centre at 75, so it spans 5 to 145.
        // The fill below adds 10 around its anchors: with both at x = 0 it covers 0 to 10 of the
        // root, and stretched across the area it covers 0 to 150.
        Rt(fillArea).Set(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(-5f, 0f));
        SceneObject fill = Make("Fill", fillArea.Transform);
        Rt(fill).Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), Vector2.Zero);
        fill.AddComponent<Image>().Color = new Color(0.35f, 0.6f, 0.95f, 1f);

        SceneObject handleArea = Make("Handle Slide Area", obj.Transform);
        // Spans 10 to 150 of the root, half a handle in from each end. A 20 wide handle anchored
        // at either end therefore stays inside the root, and its centre (10 or 150) meets the
        // right edge of the fill. Change the handle's width and both insets together.
        Rt(handleArea).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), Vector2.Zero);
        SceneObject handle = Make("Handle", handleArea.Transform);
        Rt(handle).Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), Vector2.Zero);
        Image handleImage = handle.AddComponent<Image>();

        slider.FillRect = Rt(fill);
        slider.HandleRect = Rt(handle);
        slider.TargetGraphic = handleImage;
        slider.SetValueWithoutNotify(0f);
        return obj;
    }

    public static SceneObject CreateScrollbar(Transform? parent, string name = "Scrollbar")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 20f);
        obj.AddComponent<Image>().Color = s_handle;
        Scrollbar bar = obj.AddComponent<Scrollbar>();

        SceneObject area = Make("Sliding Area", obj.Transform);
        // The area is 20 smaller than the bar on each axis and the handle adds the 20 back, so the
        // handle never gets smaller than 20 by 20 along the track. In a 160 by 20 bar the area is
        // 140 by 0, and a handle over a fifth of it is 0.2 * 140 + 20 = 48 wide and 20 high.
        Rt(area).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20f, -20f), Vector2.Zero);
        SceneObject handle = Make("Handle", area.Transform);
        Rt(handle).Set(Vector2.Zero, new Vector2(0.2f, 1f), new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), Vector2.Zero);
        Image handleImage = handle.AddComponent<Image>();

        bar.HandleRect = Rt(handle);
        bar.TargetGraphic = handleImage;
        return obj;
    }

    public static SceneObject CreateDropdown(Transform? parent, IEnumerable<string>? options = null, string name = "Dropdown")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 30f);
        Image image = obj.AddComponent<Image>();
        Dropdown dropdown = obj.AddComponent<Dropdown>();

        SceneObject label = CreateText(obj.Transform, string.Empty, "Label");
        Rt(label).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Leaves 125 by 17 of the 160 by 30 root. The text ends at x = 135, exactly where the 20
        // wide arrow centred at 145 begins, so the right inset and the arrow's place must change
        // together.
        Rt(label).OffsetMin = new Vector2(10f, 6f);
        Rt(label).OffsetMax = new Vector2(-25f, -7f);

        SceneObject arrow = Make("Arrow", obj.Transform);
        Rt(arrow).Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), new Vector2(-15f, 0f));
        arrow.AddComponent<Image>().Color = s_checkmark;

        SceneObject template = Make("Template", obj.Transform);
        // Anchored to the root's bottom edge with its pivot at its own top, so the list hangs
        // below the control, 150 high and as wide as the root, overlapping it by 2.
        Rt(template).Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 150f), new Vector2(0f, 2f));
        template.AddComponent<Image>();
        ScrollView scroll = template.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        SceneObject viewport = Make("Viewport", template.Transform);
        // The pivot at the top left keeps that corner fixed, so the 18 comes off the right side
        // and makes room for the scrollbar.
        Rt(viewport).Set(Vector2.Zero, Vector2.One, new Vector2(0f, 1f), new Vector2(-18f, 0f), new Vector2(0f, 0f));
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.AddComponent<Image>();

        SceneObject content = Make("Content", viewport.Transform);
        // The height of 28 is the 20 high item plus 4 above and 4 below, matching the item's
        // offset of -4. Keep the three numbers in step when resizing the item.
        Rt(content).Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 28f), Vector2.Zero);

        SceneObject item = Make("Item", content.Transform);
        Rt(item).Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 20f), new Vector2(0f, -4f));
        Toggle itemToggle = item.AddComponent<Toggle>();

        SceneObject itemBackground = Make("Item Background", item.Transform);
        Rt(itemBackground).Stretch();
        Image itemBg = itemBackground.AddComponent<Image>();
        itemBg.Color = new Color(0.96f, 0.96f, 0.96f, 1f);

        SceneObject itemCheck = Make("Item Checkmark", item.Transform);
        Rt(itemCheck).Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), new Vector2(10f, 0f));
        Image check = itemCheck.AddComponent<Image>();
        check.Color = s_checkmark;

        SceneObject itemLabel = CreateText(item.Transform, "Option A", "Item Label");
        Rt(itemLabel).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The left inset of 20 starts the text where the checkmark, 20 wide and centred at x = 10,
        // ends.
        Rt(itemLabel).OffsetMin = new Vector2(20f, 1f);
        Rt(itemLabel).OffsetMax = new Vector2(-10f, -2f);

        itemToggle.TargetGraphic = itemBg;
        itemToggle.Graphic = check;
        itemToggle.IsOn = true;

        SceneObject scrollbar = CreateScrollbar(template.Transform);
        // Replaces the default size from CreateScrollbar: full template height, 20 wide, against
        // the right edge. The viewport stops 18 from that edge, so the two overlap by 2.
        Rt(scrollbar).Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 1f), new Vector2(20f, 0f), Vector2.Zero);
        Scrollbar bar = scrollbar.GetComponent<Scrollbar>()!;
        bar.Direction = SliderDirection.BottomToTop;

        scroll.Content = Rt(content);
        scroll.Viewport = Rt(viewport);
        scroll.VerticalScrollbar = bar;

        dropdown.TargetGraphic = image;
        dropdown.Template = Rt(template);
        dropdown.CaptionText = label.GetComponent<Text>();
        dropdown.ItemText = itemLabel.GetComponent<Text>();
        // Hides the list along with its item, viewport and scrollbar; the references taken above
        // still point into the inactive tree.
        template.SetActive(false);
        // Only null brings in the three sample entries; an empty sequence is passed on as it is
        // and adds nothing.
        dropdown.AddOptions(options ?? ["Option A", "Option B", "Option C"]);
        return obj;
    }

    public static SceneObject CreateInputField(Transform? parent, string placeholder = "Enter text...", string name = "InputField")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(160f, 30f);
        Image image = obj.AddComponent<Image>();
        InputField field = obj.AddComponent<InputField>();

        SceneObject hint = CreateText(obj.Transform, placeholder, "Placeholder");
        // In the 160 by 30 root this is 140 by 17, with 10 free on each side; the half-unit shift
        // turns the vertical margins into 6 below and 7 above. The text object below uses the same
        // numbers, so typed text lands exactly where the hint was, and both must change together.
        Rt(hint).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20f, -13f), new Vector2(0f, -0.5f));
        Text hintText = hint.GetComponent<Text>()!;
        // The same grey as TextColor at half the alpha, which sets the hint apart from entered
        // text.
        hintText.Color = new Color(0.196f, 0.196f, 0.196f, 0.5f);

        SceneObject text = CreateText(obj.Transform, string.Empty, "Text");
        Rt(text).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-20f, -13f), new Vector2(0f, -0.5f));

        field.TargetGraphic = image;
        field.TextComponent = text.GetComponent<Text>();
        field.Placeholder = hintText;
        return obj;
    }

    /// <summary>A scroll view: "Viewport" [Mask, Image] / <paramref name="contentName"/>, with both scrollbars.</summary>
    public static SceneObject CreateScrollView(Transform? parent, string name = "Scroll View", string contentName = "Content")
    {
        SceneObject obj = Make(name, parent);
        Rt(obj).SizeDelta = new Vector2(200f, 200f);
        obj.AddComponent<Image>().Color = PanelColor;
        ScrollView scroll = obj.AddComponent<ScrollView>();

        SceneObject viewport = Make("Viewport", obj.Transform);
        // Takes 17 off the right and the bottom because the pivot holds the top-left corner,
        // leaving 183 by 183 of the 200 by 200 root for content.
        Rt(viewport).Set(Vector2.Zero, Vector2.One, new Vector2(0f, 1f), new Vector2(-17f, -17f), Vector2.Zero);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.AddComponent<Image>();

        SceneObject content = Make(contentName, viewport.Transform);
        // As wide as the viewport and 300 high, so at the default size it exceeds the 183 high
        // viewport by 117. The top-left pivot makes it grow downward and to the right when
        // resized.
        Rt(content).Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 1f), new Vector2(0f, 300f), Vector2.Zero);

        SceneObject horizontal = CreateScrollbar(obj.Transform, "Scrollbar Horizontal");
        // Both bars are 20 thick but stop 17 short of the shared bottom-right corner, and each
        // lies 3 over the viewport's edge. The vertical bar mirrors these numbers, so change them
        // as a pair with the viewport's inset.
        Rt(horizontal).Set(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(-17f, 20f), Vector2.Zero);
        SceneObject vertical = CreateScrollbar(obj.Transform, "Scrollbar Vertical");
        Rt(vertical).Set(new Vector2(1f, 0f), Vector2.One, Vector2.One, new Vector2(20f, -17f), Vector2.Zero);
        vertical.GetComponent<Scrollbar>()!.Direction = SliderDirection.BottomToTop;

        scroll.Content = Rt(content);
        scroll.Viewport = Rt(viewport);
        scroll.HorizontalScrollbar = horizontal.GetComponent<Scrollbar>();
        scroll.VerticalScrollbar = vertical.GetComponent<Scrollbar>();
        return obj;
    }

    private static SceneObject Make(string name, Transform? parent)
    {
        // Asking for a RectTransform at creation is what makes the cast in Rt valid.
        var obj = new SceneObject(name, typeof(RectTransform));
        // Without a parent the object stays where the constructor put it, which is how
        // CreateCanvas gets a root object.
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>
    /// Valid for objects from Make; an object with another kind of transform makes the cast throw.
    /// </summary>
    private static RectTransform Rt(SceneObject obj) => (RectTransform)obj.Transform;
}
