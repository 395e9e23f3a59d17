using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Host.Widgets;

/// <summary>
/// A mesh effect that splits every triangle of the graphic's mesh at its edge midpoints, <see cref="Level"/> times,
/// so one triangle becomes 4^Level triangles with every vertex attribute interpolated (for shaders that bend the
/// mesh). The output is always a plain triangle list. It tessellates whether enabled or not. Main thread, in the UI pass.
/// </summary>
public class UITessellator : MeshEffect
{
    [Serialized]
    private int Level = 2;

    private readonly List<UIVertex> _input = [];

    /// <summary>How many times each triangle is split (edited in the range 0 to 5; not clamped here).</summary>
    public int TessellationLevel
    {
        get => Level;
        set => Level = value;
    }

    /// <summary>Tessellates whatever mesh it is handed; being disabled does not stop it.</summary>
    public override bool RunsWhenDisabled => true;

    /// <summary>Replaces the builder's triangles by their subdivision; run by the graphic after it filled the mesh.</summary>
    public override void ModifyMesh(MeshBuilder mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.GetTriangleStream(_input);
        var output = new List<UIVertex>(_input.Count * FanOut(Level));
        for (int i = 0; i + 2 < _input.Count; i += 3)
        {
            output.AddRange(TessellateTriangleStream(_input[i], _input[i + 1], _input[i + 2], Level));
        }

        mesh.Clear();
        mesh.AddTriangleStream(output);
        _input.Clear();
    }

    /// <summary>The triangle (a, b, c) split <paramref name="depth"/> times, as a triangle list in split order.</summary>
    public List<UIVertex> TessellateTriangleStream(UIVertex a, UIVertex b, UIVertex c, int depth)
    {
        if (depth <= 0)
        {
            return [a, b, c];
        }

        List<UIVertex> split = TessellateTriangle(a, b, c);
        var result = new List<UIVertex>(3 * FanOut(depth));
        for (int i = 0; i < split.Count; i += 3)
        {
            result.AddRange(TessellateTriangleStream(split[i], split[i + 1], split[i + 2], depth - 1));
        }

        return result;
    }

    // Triangles one triangle becomes: the capacity hint stops at the editor's range so a large level cannot
    // reserve gigabytes before the first vertex is written.
    private static int FanOut(int depth) => 1 << (2 * Math.Clamp(depth, 0, 5));

    // Four triangles with the winding of (a, b, c): three at the corners and one in the middle.
    private static List<UIVertex> TessellateTriangle(UIVertex a, UIVertex b, UIVertex c)
    {
        UIVertex ab = Lerp(a, b, 0.5f);
        UIVertex bc = Lerp(b, c, 0.5f);
        UIVertex ca = Lerp(c, a, 0.5f);
        return [a, ab, ca, ab, bc, ca, ab, b, bc, ca, bc, c];
    }

    private static UIVertex Lerp(UIVertex a, UIVertex b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new UIVertex
        {
            Position = a.Position + (b.Position - a.Position) * t,
            Normal = a.Normal + (b.Normal - a.Normal) * t,
            Tangent = new Vector4(Vector3.Lerp(Xyz(a.Tangent), Xyz(b.Tangent), t), 0f),
            Color = new Color32(Channel(a.Color.R, b.Color.R, t), Channel(a.Color.G, b.Color.G, t), Channel(a.Color.B, b.Color.B, t), Channel(a.Color.A, b.Color.A, t)),
            Uv0 = LerpUv(a.Uv0, b.Uv0, t),
            Uv1 = LerpUv(a.Uv1, b.Uv1, t),
            Uv2 = LerpUv(a.Uv2, b.Uv2, t),
            Uv3 = LerpUv(a.Uv3, b.Uv3, t),
        };
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 LerpUv(Vector4 a, Vector4 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, 0f, 0f);

    private static byte Channel(byte a, byte b, float t)
    {
        float fa = a / 255f;
        float v = fa + (b / 255f - fa) * t;
        return (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
    }
}
