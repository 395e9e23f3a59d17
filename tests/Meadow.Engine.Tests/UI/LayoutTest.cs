/*
 * Checks UI layout arithmetic at three levels: one rectangle from its anchors, pivot and size, the
 * scale factor of a canvas, and a vertical group inside a scaled canvas. The first two are
 * table-driven with hand-computed results and read them back directly. The last steps a host once
 * so that layout runs, then compares world rectangles, which combine the canvas scale with the
 * group's placement.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class LayoutTest
{
    /// <summary>
    /// The size is the parent size times the anchor span plus sizeDelta, and the rect starts at
    /// minus pivot times size. In the fifth row the anchors span 400 by 100, so the width is 400 -
    /// 20 = 380 and the rect starts at -190,-50. The position is measured from the parent's centre:
    /// in the third row the anchor corner is -200,-100, and adding 10,5 gives -190,-95.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local rect, local position (parent 400x200, pivot centre)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 50f), Vector2.Zero, new Rect(-50f, -25f, 100f, 50f), Vector2.Zero },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(-200f, -100f, 400f, 200f), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40f, 20f), new(10f, 5f), new Rect(0f, 0f, 40f, 20f), new(-190f, -95f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(40f, 20f), new(10f, -5f), new Rect(0f, -20f, 40f, 20f), new(-190f, 95f) },
        { new(0f, 0.25f), new(1f, 0.75f), new(0.5f, 0.5f), new(-20f, 0f), new(-5f, 0f), new Rect(-190f, -50f, 380f, 100f), new(-5f, 0f) },
        { new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(30f, -10f), Vector2.Zero, new Rect(-30f, -95f, 30f, 190f), new(200f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_give_rect_and_position(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect rect, Vector2 local)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("Child", typeof(RectTransform));
        child.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)child.Transform;

        rt.Set(aMin, aMax, pivot, size, pos);

        Assert.Equal(rect, rt.Rect);
        Assert.Equal(local, new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y));
        // Comparing the text catches a negative zero, which equals 0f but can print with a minus
        // sign; a pivot of 0 negated and multiplied by the size would give one.
        Assert.Equal(rect.ToString(), rt.Rect.ToString());
    }

    [Fact]
    public void Offsets_move_corners_and_a_moved_local_position_becomes_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent", typeof(RectTransform));
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("Child", typeof(RectTransform));
        child.Transform.SetParent(parent.Transform, false);
        var rt = (RectTransform)child.Transform;
        rt.Stretch();

        // The offsets move the lower-left corner by 10,20 and the upper-right by -30,-40, leaving
        // 400 - 40 = 360 by 200 - 60 = 140. The centre moves to (10 - 30) / 2 = -10 across and (20
        // - 40) / 2 = -10 up.
        rt.OffsetMin = new Vector2(10f, 20f);
        rt.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Rect(-180f, -70f, 360f, 140f), rt.Rect);
        Assert.Equal("(x:-180.00, y:-70.00, width:360.00, height:140.00)", rt.Rect.ToString());

        // Moving the local position must feed back into the anchored one: -10 + 25 gives 15
        // across, while the vertical -10 stays.
        rt.LocalPosition = new Vector3(rt.LocalPosition.X + 25f, rt.LocalPosition.Y, 0f);
        Assert.Equal(new Vector2(-10f + 25f, -10f), rt.AnchoredPosition);
    }

    /// <summary>
    /// Against the 800x600 reference, a 1600x600 screen has a width ratio of 2 and a height ratio
    /// of 1. A blend of 0.5 gives the geometric mean, the square root of 2, not 1.5. Expand takes
    /// the smaller ratio and Shrink the larger. Physical size divides the dpi by 72, and a dpi of 0
    /// falls back to 96.
    /// </summary>
    public static TheoryData<CanvasScaleMode, ScreenMatchMode, float, Vector2, float, float> ScalerCases => new()
    {
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, new(1600f, 600f), 96f, 2f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, new(1600f, 600f), 96f, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, new(1600f, 600f), 96f, MathF.Sqrt(2f) },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, new(1600f, 600f), 96f, 1f },
        { CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, new(1600f, 600f), 96f, 2f },
        { CanvasScaleMode.ConstantPhysicalSize, ScreenMatchMode.MatchWidthOrHeight, 0f, new(1600f, 600f), 144f, 2f },
        { CanvasScaleMode.ConstantPhysicalSize, ScreenMatchMode.MatchWidthOrHeight, 0f, new(1600f, 600f), 0f, 96f / 72f },
        { CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, new(1600f, 600f), 96f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Scaler_picks_the_factor_of_its_mode(CanvasScaleMode mode, ScreenMatchMode match, float blend, Vector2 screen, float dpi, float expected)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Canvas", typeof(RectTransform));
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = blend;
        scaler.ReferenceResolution = new Vector2(800f, 600f);
        // Set for all modes, though just the constant pixel case expects it; no other row expects
        // 1.5, so a mode that wrongly used this value would fail.
        scaler.ScaleFactor = 1.5f;

        // Rounded to four decimals because the square root and 96/72 have no exact float value.
        Assert.Equal(expected, scaler.ComputeScaleFactor(screen, dpi), 4);
    }

    [Fact]
    public void Root_canvas_covers_the_screen_in_canvas_units_and_groups_place_children()
    {
        using var ui = new UiFixture();
        CanvasScaler scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Half the fixture's 1280x720 screen in both directions, so the scale is 2 whatever the
        // match setting.
        scaler.ReferenceResolution = new Vector2(640f, 360f);
        SceneObject panel = UiFactory.CreatePanel(ui.Canvas.Transform);
        VerticalLayoutGroup group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10f, 10f, 20f, 0f);
        group.Spacing = 5f;
        // Keeps each row at its preferred height of 30 instead of sharing out the panel's spare
        // height.
        group.ChildForceExpandHeight = false;
        var rows = new RectTransform[3];
        for (int i = 0; i < rows.Length; i++)
        {
            SceneObject row = UiFactory.CreateImage(panel.Transform);
            row.AddComponent<LayoutElement>().PreferredHeight = 30f;
            rows[i] = (RectTransform)row.Transform;
        }

        // Rows get their places during the frame, so rectangles are read only after this step.
        ui.Host.Step();

        Assert.Equal(2f, ui.Canvas.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), ((RectTransform)panel.Transform).GetWorldRect());

        // Canvas units: 640x360; rows 620 wide, 30 high, from 20 below the top, 5 apart; world is twice that.
        Assert.Equal(new Rect(20f, 720f - 40f - 60f, 1240f, 60f), rows[0].GetWorldRect());
        // World y grows upwards, so each row lies (30 + 5) * 2 = 70 lower than the one before: the
        // bottoms are at 620, 550 and 480.
        Assert.Equal(new Rect(20f, 720f - 40f - 60f - 70f, 1240f, 60f), rows[1].GetWorldRect());
        Assert.Equal(new Rect(20f, 720f - 40f - 60f - 140f, 1240f, 60f), rows[2].GetWorldRect());
    }
}
