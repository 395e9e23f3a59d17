using System.Numerics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class TextTest
{
    // The headless face: narrow glyphs advance 16 px and wide (CJK) ones 32 px at size 32; a line is 32 px.
    [Theory]
    [InlineData("ab cd", 50f, 32f, 2)]
    [InlineData("ab cd", 0f, 80f, 1)]
    [InlineData("初始化资源", 70f, 64f, 3)]
    [InlineData("ab\ncd\n", 0f, 32f, 3)]
    [InlineData("abcdefgh", 50f, 48f, 3)]
    public void Lines_wrap_at_spaces_and_around_wide_characters(string content, float wrap, float width, int lines)
    {
        using var ui = new UiFixture();
        Text text = UiFactory.CreateText(ui.Canvas.Transform, content).GetComponent<Text>()!;
        text.FontSize = 32;

        text.Measure(wrap, out float w, out float h);

        Assert.Equal(width, w);
        Assert.Equal(lines * 32f, h);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_alignment_moves_the_block()
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateText(ui.Canvas.Transform, "ab\ncd\nef");
        ((RectTransform)obj.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 70f), Vector2.Zero);
        Text text = obj.GetComponent<Text>()!;
        text.FontSize = 32;
        text.Alignment = TextAnchor.UpperRight;
        ui.Host.Step();

        // Two of three lines fit in 70 px; right-aligned, the last glyph ends near the right edge.
        Assert.Equal(4 * 4, text.MeshVertices.Length);
        float maxX = 0f;
        foreach (UiDrawVertex v in text.MeshVertices)
        {
            maxX = MathF.Max(maxX, v.Position.X);
        }

        Assert.InRange(maxX, 90f, 100f);

        text.VerticalOverflow = VerticalOverflow.Overflow;
        ui.Host.Step();
        Assert.Equal(6 * 4, text.MeshVertices.Length);
    }
}
