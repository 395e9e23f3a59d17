/*
 * Checks how UITessellator splits the triangles of a graphic. Some tests put an image on a canvas,
 * step the host once so the graphic builds, and read the result from a MeshCapture placed after
 * the tessellator. Others call ModifyMesh or TessellateTriangleStream directly with hand-made
 * vertices, so order, winding and midpoint values can be compared exactly. The V and Winding
 * helpers at the end serve those direct checks.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Meadow.Host.Widgets;

namespace Meadow.Host.Tests.Widgets;

public sealed class UITessellatorTest
{
    /// <summary>
    /// A quad is two triangles and each level multiplies by four, so level 2 gives 2 * 4 * 4 = 32.
    /// A negative level behaves as level 0 and leaves the quad as it was.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 2)]
    [InlineData(1, 8)]
    [InlineData(2, 32)]
    public void An_image_quad_comes_out_as_four_to_the_level_triangles_per_triangle(int level, int triangles)
    {
        using var ui = new WidgetsFixture();
        SceneObject obj = UiFactory.CreateImage(ui.Canvas.Transform);
        WidgetsFixture.Place(obj, 0f, 0f, 100f, 100f);
        obj.AddComponent<UITessellator>().TessellationLevel = level;
        // Added after the tessellator on purpose: the capture records the mesh as the effects
        // before it left it, so the other order would record the unsplit quad.
        MeshCapture capture = obj.AddComponent<MeshCapture>();
        ui.Host.Step();

        Assert.Equal(3 * triangles, capture.Triangles.Count);

        // A plain triangle list whatever the level: no vertex is shared, so vertices equal indices.
        var mesh = new MeshBuilder();
        mesh.AddQuad(V(0f, 0f), V(0f, 1f), V(1f, 1f), V(1f, 0f));
        obj.GetComponent<UITessellator>()!.ModifyMesh(mesh);
        Assert.Equal(3 * triangles, mesh.VertexCount);
        Assert.Equal(3 * triangles, mesh.IndexCount);

        // The pieces cover the quad exactly once.
        float area = 0f;
        for (int i = 0; i < capture.Triangles.Count; i += 3)
        {
            Vector3 a = capture.Triangles[i].Position, b = capture.Triangles[i + 1].Position, c = capture.Triangles[i + 2].Position;
            // Half the length of the cross product is a triangle's area; Abs makes the sum
            // independent of winding. Overlapping pieces would push the total above 10000 and gaps
            // would pull it below.
            area += MathF.Abs(Vector3.Cross(b - a, c - a).Z) / 2f;
        }

        Assert.Equal(100f * 100f, area, 0.01f);
    }

    [Fact]
    public void A_disabled_tessellator_still_tessellates_the_graphic()
    {
        using var ui = new WidgetsFixture();
        SceneObject obj = UiFactory.CreateImage(ui.Canvas.Transform);
        WidgetsFixture.Place(obj, 0f, 0f, 100f, 100f);
        UITessellator tessellator = obj.AddComponent<UITessellator>();
        tessellator.TessellationLevel = 1;
        // Disabled before the first step, so the only build there is happens with the component
        // off. The count is still that of level 1: two triangles times four.
        tessellator.Enabled = false;
        MeshCapture capture = obj.AddComponent<MeshCapture>();
        ui.Host.Step();

        Assert.Equal(3 * 8, capture.Triangles.Count);
    }

    [Fact]
    public void One_split_makes_four_triangles_in_order_with_midpoints_on_the_edges()
    {
        using var ui = new WidgetsFixture();
        UITessellator tessellator = new SceneObject("T").AddComponent<UITessellator>();
        // Legs of length 4 put the midpoints on whole numbers: (0, 2) on ab, (2, 2) on bc and (2,
        // 0) on ca.
        UIVertex a = V(0f, 0f), b = V(0f, 4f), c = V(4f, 0f);

        List<UIVertex> stream = tessellator.TessellateTriangleStream(a, b, c, 1);

        // The order is the piece at a, the middle piece, the piece at b, then the piece at c.
        // Vertices are compared by position in stream order, so a change of order fails even if
        // the shape is the same.
        Vector2[] expected =
        [
            new(0f, 0f), new(0f, 2f), new(2f, 0f),
            new(0f, 2f), new(2f, 2f), new(2f, 0f),
            new(0f, 2f), new(0f, 4f), new(2f, 2f),
            new(2f, 0f), new(2f, 2f), new(4f, 0f),
        ];
        Assert.Equal(expected, stream.Select(v => new Vector2(v.Position.X, v.Position.Y)));

        // Every piece keeps the winding of its parent.
        float parent = Winding(a, b, c);
        for (int i = 0; i < stream.Count; i += 3)
        {
            Assert.Equal(MathF.Sign(parent), MathF.Sign(Winding(stream[i], stream[i + 1], stream[i + 2])));
        }

        // Two levels give 4 * 4 = 16 triangles, hence 48 vertices; level 0 hands back the three
        // corners untouched.
        Assert.Equal(48, tessellator.TessellateTriangleStream(a, b, c, 2).Count);
        Assert.Equal([a, b, c], tessellator.TessellateTriangleStream(a, b, c, 0));
    }

    [Fact]
    public void Midpoints_round_colours_to_even_and_zero_tangent_w_and_uv_zw_while_corners_keep_theirs()
    {
        using var ui = new WidgetsFixture();
        UITessellator tessellator = new SceneObject("T").AddComponent<UITessellator>();
        UIVertex red = V(0f, 0f, new Color32(255, 0, 0, 255));
        UIVertex blue = V(2f, 0f, new Color32(0, 0, 255, 255));
        UIVertex third = V(0f, 2f, new Color32(0, 0, 255, 255));
        // Z and W are set to non-zero values so that their loss at the midpoint can be told from
        // never having been there.
        red.Uv1 = new Vector4(0.25f, 0.5f, 0.6f, 0.8f);
        blue.Uv1 = new Vector4(0.5f, 1f, 0.6f, 0.8f);

        List<UIVertex> stream = tessellator.TessellateTriangleStream(red, blue, third, 1);
        // Index 1 is the midpoint of the first two corners, as the first piece is corner, ab, ca.
        UIVertex ab = stream[1];

        // Red and blue both average to 127.5, which rounds to the even 128; truncating would give
        // 127.
        Assert.Equal(new Color32(128, 0, 128, 255), ab.Color);
        Assert.Equal(new Vector3(1f, 0f, 0f), ab.Position);
        Assert.Equal(0f, ab.Tangent.W);
        Assert.Equal(new Vector4(0.375f, 0.75f, 0f, 0f), ab.Uv1);
        Assert.Equal(0f, ab.Uv0.Z);
        Assert.Equal(red.Tangent, stream[0].Tangent);
        Assert.Equal(red.Uv1, stream[0].Uv1);
        // Index 7 is the second vertex of the third piece, which is the untouched corner b.
        Assert.Equal(blue.Uv1, stream[7].Uv1);
    }

    /// <summary>
    /// Only the sign matters to the callers: it tells which way round the triangle runs in the XY
    /// plane.
    /// </summary>
    private static float Winding(UIVertex a, UIVertex b, UIVertex c) =>
        Vector3.Cross(b.Position - a.Position, c.Position - a.Position).Z;

    /// <summary>
    /// Uses the position as the UV and gives Uv0 a non-zero Z and W, without which the check that a
    /// midpoint's Uv0.Z is zero would prove nothing.
    /// </summary>
    private static UIVertex V(float x, float y, Color32? color = null)
    {
        UIVertex v = UIVertex.Create(new Vector3(x, y, 0f), color ?? new Color32(255, 255, 255, 255), new Vector2(x, y));
        v.Uv0.Z = 0.5f;
        v.Uv0.W = 0.25f;
        return v;
    }
}
