/*
 * Drives a BookUI widget through a simulated host and checks its page position, its callbacks and
 * the material that draws it. Setting CurrentPage starts an eased turn that advances with host
 * steps, while drags move the position directly and ease only after AddRealTimeOffsetEnd. The
 * position reaches the shader as _Page on a material shared by the book's graphics. MakeBook
 * builds a book of 5 pages, 100 units wide, and the expected numbers rest on those two values.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.Widgets;

namespace Meadow.Host.Tests.Widgets;

public sealed class BookUITest
{
    [Fact]
    public void Changing_the_page_eases_the_position_over_the_turn_time_and_notifies_once()
    {
        using var ui = new WidgetsFixture();
        BookUI book = MakeBook(ui.Canvas.Transform);
        ui.Host.Step();
        book.CurrentPage = 2;
        // Longer than the half-second turn, so the book rests on page 2 exactly. The listener is
        // added afterwards and does not count this change.
        ui.Host.RunFor(0.6);
        Assert.Equal(2f, book.CurrentPosition);

        int changes = 0;
        book.OnPageChanged.AddListener(() => changes++);
        book.CurrentPage = 3;
        // Setting the page it is already turning to must neither notify again nor restart the
        // turn.
        book.CurrentPage = 3;
        Assert.Equal(1, changes);

        ui.Host.Step(0.125);
        ui.Host.Step(0.125);
        // After 0.25 of 0.5 seconds the turn is half done: t = 0.5 gives 2.5. The shader page is
        // the position minus the 5 pages, so -2.5.
        Assert.Equal(2.5f, book.CurrentPosition, 0.0001f);
        Assert.Equal(-2.5f, book.material.GetFloat("_Page"), 0.0001f);
        ui.Host.Step(0.125);
        // The easing is 3t² - 2t³. At t = 0.75 that is 1.6875 - 0.84375 = 0.84375, so the position
        // is 2.84375 where a linear turn would give 2.75.
        Assert.Equal(2f + (3f * 0.5625f - 2f * 0.421875f), book.CurrentPosition, 0.0001f);
        ui.Host.Step(0.125);
        Assert.Equal(3f, book.CurrentPosition);
        Assert.False(book.IsTurning);
    }

    /// <summary>
    /// Whole books of 5 pages are taken off until the value is zero or less: 7.5 becomes 2.5 and
    /// then -2.5, and 5 becomes 0. A negative position such as -1.25 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(7.5f, -2.5f)]
    [InlineData(-1.25f, -1.25f)]
    [InlineData(5f, 0f)]
    public void The_shader_page_is_never_positive(float position, float page)
    {
        using var ui = new WidgetsFixture();
        BookUI book = MakeBook(ui.Canvas.Transform);

        book.CurrentPosition = position;

        Assert.Equal(page, book.material.GetFloat("_Page"), 0.0001f);
    }

    [Fact]
    public void Dragging_back_past_page_zero_wraps_and_a_drag_end_eases_to_the_page_reached()
    {
        using var ui = new WidgetsFixture();
        BookUI book = MakeBook(ui.Canvas.Transform);
        ui.Host.Step();
        var dragged = new List<int>();
        book.OnDragPageChanged = dragged.Add;
        int changes = 0;
        book.OnPageChanged.AddListener(() => changes++);

        book.CurrentPosition = 0.2f;
        // 0.2 - 0.5 = -0.3, which wraps by 5 to 4.7. The nearest page is 5, the same leaf as page
        // 0, so CurrentPage and CurrentPageTrue differ here. The drag callback receives the true
        // page, and OnPageChanged stays silent.
        book.AddRealTimeOffset(-0.5f);
        Assert.Equal(4.7f, book.CurrentPosition, 0.0001f);
        Assert.Equal(5, book.CurrentPage);
        Assert.Equal(0, book.CurrentPageTrue);
        Assert.Equal([0], dragged);
        Assert.Equal(0, changes);
        Assert.False(book.IsTurning);

        book.AddRealTimeOffsetEnd();
        ui.Host.Step(0.25);
        // Half of the turn time has passed, so half of the remaining 0.3 is covered: 4.7 + 0.15.
        // The next step overshoots the turn time and must stop at exactly 5.
        Assert.Equal(4.85f, book.CurrentPosition, 0.0001f);
        ui.Host.Step(0.3);
        Assert.Equal(5f, book.CurrentPosition);
    }

    [Fact]
    public void Selecting_a_page_button_turns_to_the_page_under_its_pivot()
    {
        using var ui = new WidgetsFixture();
        EventSystem es = UiFactory.CreateEventSystem().GetComponent<EventSystem>()!;
        BookUI book = MakeBook(ui.Canvas.Transform);
        book.SceneObject.AddComponent<PageSelector>();
        // With a book 100 wide, 140 is 1.4 pages from the centre and belongs to page 1, while 150
        // is 1.5 pages and goes to page 2. The pair pins down where one page ends and the next
        // begins.
        SceneObject near = MakeButton(book, "Near", 140f);
        SceneObject far = MakeButton(book, "Far", 150f);

        // Wired on the first frame and again by the start-up 0.1 s later: still one entry per button.
        ui.Host.RunFor(0.2);
        Assert.Contains("强制排序1", ui.Messages(LogType.Log));
        Assert.Single(near.GetComponent<EventTrigger>()!.Triggers);

        es.SetSelected(near);
        Assert.Equal(1, book.CurrentPage);
        es.SetSelected(far);
        Assert.Equal(2, book.CurrentPage);
    }

    [Fact]
    public void Start_up_shares_one_material_with_every_graphic_and_reset_rebuilds_it_after_hiding_the_book()
    {
        using var ui = new WidgetsFixture();
        BookUI book = MakeBook(ui.Canvas.Transform);
        // A reset before the first step must not hide the pages. The same call after start-up,
        // further down, does hide them.
        book.Reset();
        Assert.True(book.Transform.GetChild(0).SceneObject.ActiveSelf);

        // An inactive graphic has to receive the shared material too, or it would be drawn with
        // another one once it is shown.
        SceneObject hidden = UiFactory.CreateImage(book.Transform.GetChild(0), "Hidden");
        hidden.SetActive(false);
        ui.Host.Step();
        Meadow.Engine.Graphics.Material first = book.material;
        Assert.All(book.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.Same(first, g.Material));
        Assert.Equal(3000, first.RenderQueue);
        Assert.Equal(1f, first.GetFloat("_Tilt"));

        // In book units: the book's rectangle (100 x 100 about its centre) maps to [-0.5, 0.5].
        Vector3 inCanvas = ui.Canvas.Transform.InverseTransformPoint(book.Transform.TransformPoint(new Vector3(50f, 50f, 0f)));
        Vector3 unit = Vector3.Transform(inCanvas, book.Canvas2Local);
        Assert.Equal(0.5f, unit.X, 0.0001f);
        Assert.Equal(0.5f, unit.Y, 0.0001f);

        book.Reset();
        Assert.False(book.Transform.GetChild(0).SceneObject.ActiveSelf);
        // Long enough for the delayed rebuild, which shows the pages again and replaces the
        // material. The old material must be released as well, since the book created it and
        // nothing else would free it.
        ui.Host.RunFor(0.7);
        Assert.True(book.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Contains("重置book", ui.Messages(LogType.Log));
        Assert.NotSame(first, book.material);
        Assert.False(first.IsAlive);
        Assert.All(book.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.Same(book.material, g.Material));
    }

    [Fact]
    public void Without_a_canvas_the_error_is_logged_and_the_book_keeps_running()
    {
        using var ui = new WidgetsFixture();
        BookUI book = MakeBook(null);
        ui.Host.Step();
        book.CurrentPage = 1;
        ui.Host.RunFor(0.6);

        Assert.Contains("没有找到canvas", ui.Messages(LogType.Error));
        // With no canvas to measure against, the matrix keeps its default value, yet page turning
        // goes on because it does not need the matrix.
        Assert.Equal(default, book.Canvas2Local);
        Assert.Equal(1f, book.CurrentPosition);
    }

    [Fact]
    public void Adding_a_page_selector_adds_the_book_it_needs()
    {
        using var ui = new WidgetsFixture();
        var obj = new SceneObject("Book", typeof(RectTransform));

        obj.AddComponent<PageSelector>();

        Assert.NotNull(obj.GetComponent<BookUI>());
    }

    /// <summary>
    /// A null parent gives a book outside any canvas. The Pages image is created before BookUI is
    /// added and is child 0, which MakeButton and the reset test rely on.
    /// </summary>
    private static BookUI MakeBook(Transform? parent)
    {
        var obj = new SceneObject("Book", typeof(RectTransform));
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        ((RectTransform)obj.Transform).SizeDelta = new Vector2(100f, 100f);
        UiFactory.CreateImage(obj.Transform, "Pages");
        BookUI book = obj.AddComponent<BookUI>();
        book.totalCount = 5;
        return book;
    }

    /// <summary>
    /// Child 0 is set to centred anchors and pivot with zero vectors for the rest, so x counts from
    /// the middle of the book. Repeating this for a second button sets the same values and moves
    /// nothing.
    /// </summary>
    private static SceneObject MakeButton(BookUI book, string name, float x)
    {
        SceneObject button = UiFactory.CreateButton(book.Transform.GetChild(0), name, name);
        ((RectTransform)book.Transform.GetChild(0)).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(x, 0f);
        return button;
    }
}
