/*
 * Tests UI mesh building at two levels. One test works on a bare MeshBuilder; the others use a
 * UiFixture, set up graphics under its canvas, step the headless host and then read MeshVertices,
 * the rebuild count or the draw list. Setup has to come before the step, because the assertions
 * look at what that frame produced. Expected sizes rest on four vertices and six indices for a
 * quad, with one quad for a glyph.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class MeshBuilderTest
{
    private static UIVertex V(float x, float y) => UIVertex.Create(new Vector3(x, y, 0f), new Color32(255, 255, 255, 255), new Vector2(x, y));

    [Fact]
    public void Triangle_stream_out_expands_indices_and_in_adds_plain_triangles()
    {
        var mesh = new MeshBuilder();
        mesh.AddQuad(V(0, 0), V(0, 1), V(1, 1), V(1, 0));
        var stream = new List<UIVertex>();

        mesh.GetTriangleStream(stream);
        Assert.Equal(6, stream.Count);
        // The quad's third corner, (1, 1), ends the first triangle and starts the second, so it
        // appears twice in a row among the six expanded entries.
        Assert.Equal(new Vector3(1, 1, 0), stream[2].Position);
        Assert.Equal(stream[2].Position, stream[3].Position);

        mesh.Clear();
        // A seventh vertex does not complete a triangle, so only the first six are added back and
        // the count below stays 6.
        stream.Add(V(5, 5));
        mesh.AddTriangleStream(stream);
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.Indices.ToArray());
        // Valid indices are 0 to 5 here; 6 is one past the last vertex.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 6));
    }

    /// <summary>
    /// Mesh effect that leaves two traces: it logs its name and offset when it runs, and it moves
    /// the vertices by an offset that shows which effects contributed.
    /// </summary>
    private sealed class Shift : MeshEffect
    {
        public float Dx { get; set; }

        public List<string>? Order { get; set; }

        public override void ModifyMesh(MeshBuilder mesh)
        {
            Order?.Add(Name + Dx);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                UIVertex v = mesh.GetVertex(i);
                v.Position.X += Dx;
                // Writing the vertex back lets the next effect build on this one, so the offsets
                // add up.
                mesh.SetVertex(i, v);
            }
        }
    }

    [Fact]
    public void Effects_run_in_component_order_after_population_and_disabled_ones_are_skipped()
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateImage(ui.Canvas.Transform);
        UiFixture.Place(obj, 0f, 0f, 10f, 10f);
        var order = new List<string>();
        Shift a = obj.AddComponent<Shift>();
        a.Dx = 1f;
        a.Order = order;
        Shift b = obj.AddComponent<Shift>();
        b.Dx = 10f;
        b.Order = order;
        Shift c = obj.AddComponent<Shift>();
        c.Dx = 100f;
        c.Order = order;
        c.Enabled = false;
        ui.Host.Step();

        Image image = obj.GetComponent<Image>()!;
        Assert.Equal(["Image1", "Image10"], order);
        // The enabled effects add 1 and 10; had the disabled one run, the result would be 111.
        Assert.Equal(0f + 11f, image.MeshVertices[0].Position.X);
    }

    /// <summary>
    /// The image is 100 wide, so an amount of 0.25 covers 0 to 25 from origin 0 and 75 to 100 from
    /// origin 1. NaN marks the case where no vertices are expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 0f, 25f)]
    [InlineData(1, 0.25f, 75f, 100f)]
    [InlineData(0, 0f, float.NaN, float.NaN)]
    public void Filled_image_covers_its_fill_amount_from_its_origin(int origin, float amount, float xMin, float xMax)
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateImage(ui.Canvas.Transform);
        ((RectTransform)obj.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 20f), Vector2.Zero);
        Image image = obj.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        ui.Host.Step();

        ReadOnlySpan<UiDrawVertex> v = image.MeshVertices;
        if (float.IsNaN(xMin))
        {
            Assert.Equal(0, v.Length);
            return;
        }

        Assert.Equal(xMin, v[0].Position.X, 3);
        Assert.Equal(xMax, v[2].Position.X, 3);
        // Texture coordinates are cut along with the quad: a left edge at 75 reads from u = 0.75,
        // so the picture is cropped and not squeezed.
        Assert.Equal(xMin / 100f, v[0].Uv.X, 3);
    }

    [Fact]
    public void Text_mesh_draws_per_code_point_through_nul_pairs_and_lone_surrogates()
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateText(ui.Canvas.Transform, "a\0b\uD83D\uDE00c\uD800d");
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(1000f, 100f);
        Text text = obj.GetComponent<Text>()!;
        text.FontSize = 32;
        ui.Host.Step();

        // a, b, the pair as one glyph, c, the replacement for the lone surrogate, d: six quads; NUL draws nothing.
        Assert.Equal(6 * 4, text.MeshVertices.Length);
        text.Measure(0f, out float width, out float height);
        // All six drawn glyphs advance 16, the pair and the replacement included, and NUL adds no
        // width.
        Assert.Equal(6 * 16f, width);
        Assert.Equal(32f, height);
    }

    [Fact]
    public void Steady_frames_rebuild_nothing_and_a_change_rebuilds_only_its_graphic()
    {
        using var ui = new UiFixture();
        for (int i = 0; i < 20; i++)
        {
            UiFactory.CreateButton(ui.Canvas.Transform, "OK");
        }

        // The first frame builds the new graphics; the count read afterwards belongs to the
        // second, in which nothing changed.
        ui.Host.Step(2);
        Assert.Equal(0, ui.Ui.LastRebuildCount);

        // Only the button's image changes colour. Its label is a separate graphic and must not be
        // rebuilt, hence a count of 1.
        ui.Canvas.Transform.GetChild(3).SceneObject.GetComponent<Image>()!.Color = Color.Red;
        ui.Host.Step();
        Assert.Equal(1, ui.Ui.LastRebuildCount);

        UiDrawList list = ui.Ui.BuildDrawList();
        // Per button: the image quad and two glyph quads.
        Assert.Equal(20 * 3 * 4, list.VertexCount);
        Assert.Equal(20 * 3 * 6, list.IndexCount);
    }
}
