/*
 * Tests that a scroll view's normalised position, content placement, scrollbar and change event
 * agree. Position 1 shows the top of the content and 0 the bottom.
 */
using System.Numerics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class ScrollViewTest
{
    [Fact]
    public void Normalised_position_moves_the_content_and_reports_after_the_frame()
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateScrollView(ui.Canvas.Transform);
        ScrollView scroll = obj.GetComponent<ScrollView>()!;
        scroll.Content!.SizeDelta = new Vector2(0f, 600f);
        var reported = new List<Vector2>();
        scroll.ValueChanged.AddListener(reported.Add);
        ui.Host.Step(2);

        // Content starts at the top of the viewport.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0f;
        // The content moves as soon as the position is set, with no step in between; at 0 the two
        // bottom edges meet.
        Rect(scroll, out float viewMin, out float contentMin);
        Assert.Equal(viewMin, contentMin, 3);

        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        ui.Host.Step();
        // The listener's record is read only after a step, and its last entry must hold the latest
        // position.
        Assert.Equal(0.25f, reported[^1].Y, 3);
        Assert.Equal(0.25f, scroll.VerticalScrollbar!.Value, 3);
        Assert.Equal(183f / 600f, scroll.VerticalScrollbar.Size, 2);
    }

    private static void Rect(ScrollView scroll, out float viewMin, out float contentMin)
    {
        viewMin = scroll.Viewport!.GetWorldRect().YMin;
        contentMin = scroll.Content!.GetWorldRect().YMin;
    }
}
