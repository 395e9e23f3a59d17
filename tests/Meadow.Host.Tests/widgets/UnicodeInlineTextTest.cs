using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Tests.Widgets;

public sealed class UnicodeInlineTextTest
{
    public static TheoryData<string, string> Escapes => new()
    {
        { @"\u4F60 ", "\u4F60 " },
        { @"x\u4f60\u597D", "x\u4F60\u597D" },
        { @"\u0041BC", "\u41BC" },
        { @"\u0001F600", "\uF600" },
        { @"\u00000000000041", "A" },
        { "plain text", "plain text" },
        { @"a\b \n", @"a\b \n" },
        { @"\\u0041", @"\A" },
        { @"tail \u", @"tail \u" },
        { @"\u zz", @"\u zz" },
        { @"\uZZ", @"\uZZ" },
        { @"\u4F60hello", @"\u4F60hello" },
        { @"\u123456789", @"\u123456789" },
        { @"\uD800 x", "\uD800 x" },
        { @"\uD800x", @"\uD800x" },
        { @"\uD83D\uDE00", "\uD83D\uDE00" },
        { @"\u0000 end", "\0 end" },
    };

    [Theory]
    // Not enumerated at discovery: serialising the cases would turn their lone surrogates into U+FFFD.
    [MemberData(nameof(Escapes), DisableDiscoveryEnumeration = true)]
    public void Escapes_draw_as_the_code_unit_they_name_and_malformed_ones_stay(string stored, string drawn)
    {
        using var ui = new WidgetsFixture();
        (UnicodeInlineText text, _) = Make<UnicodeInlineText>(ui, stored);

        Assert.Equal(drawn, text.DecodedContent);
        // Decoding must not write back: Content still returns what was stored.
        Assert.Equal(stored, text.Content);
    }

    [Fact]
    public void The_mesh_shows_the_decoded_glyphs_while_content_and_layout_keep_the_escape()
    {
        using var ui = new WidgetsFixture();
        (UnicodeInlineText escaped, MeshCapture escapedMesh) = Make<UnicodeInlineText>(ui, @"\u4F60\u597D ok");
        (Text plain, MeshCapture plainMesh) = Make<Text>(ui, "\u4F60\u597D ok");
        ui.Host.Step();

        Assert.NotEmpty(plainMesh.Triangles);
        // Both texts have the same font and the same rectangle, so equal glyphs must land at equal
        // positions and use equal UVs.
        Assert.Equal(plainMesh.Triangles.Select(v => v.Position), escapedMesh.Triangles.Select(v => v.Position));
        Assert.Equal(plainMesh.Triangles.Select(v => v.Uv0), escapedMesh.Triangles.Select(v => v.Uv0));
        Assert.Equal(@"\u4F60\u597D ok", escaped.Content);
        // The preferred width is measured on the stored text, where each escape counts as six
        // characters instead of one glyph.
        Assert.NotEqual(plain.PreferredWidth, escaped.PreferredWidth);

        // The swap inside the build raised no dirty mark, so the next frames do not rebuild.
        Assert.False(escaped.IsVerticesDirty);
        Assert.False(escaped.IsLayoutDirty);
        ui.Host.Step(2);
        // Still the build from the first step; a dirty mark left behind by the swap would have
        // raised this count during the two extra frames.
        Assert.Equal(1, escapedMesh.Builds);

        // A change from outside marks it dirty as usual.
        escaped.Content = @"\u4F60";
        Assert.True(escaped.IsVerticesDirty);
        Assert.True(escaped.IsLayoutDirty);
        ui.Host.Step();
        Assert.Equal(2, escapedMesh.Builds);
    }

    [Fact]
    public void Text_without_escapes_or_with_a_lone_surrogate_builds_as_the_base_text_does()
    {
        using var ui = new WidgetsFixture();
        (_, MeshCapture escapedMesh) = Make<UnicodeInlineText>(ui, @"ab \uD800 c\u");
        (_, MeshCapture plainMesh) = Make<Text>(ui, "ab \uD800 c\\u");
        ui.Host.Step();

        // Guards the comparison below, which two empty meshes would also pass.
        Assert.NotEmpty(plainMesh.Triangles);
        Assert.Equal(plainMesh.Triangles.Select(v => v.Position), escapedMesh.Triangles.Select(v => v.Position));
        Assert.Empty(ui.Messages(LogType.Exception));
    }

    /// <summary>
    /// Returns the text with a capture added behind it. Nothing is built yet: the caller has to
    /// step the host before the capture holds triangles.
    /// </summary>
    private static (T Text, MeshCapture Mesh) Make<T>(WidgetsFixture ui, string content)
        where T : Text
    {
        // The RectTransform is asked for at construction because Place casts the object's
        // transform to that type.
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        obj.Transform.SetParent(ui.Canvas.Transform, false);
        WidgetsFixture.Place(obj, 0f, 0f, 400f, 60f);
        T text = obj.AddComponent<T>();
        text.Font = ui.Font;
        text.Content = content;
        return (text, obj.AddComponent<MeshCapture>());
    }
}
