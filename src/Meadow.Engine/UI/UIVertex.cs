using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, colour and four texture coordinates.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    /// <summary>A white vertex at the origin facing the viewer.</summary>
    public static UIVertex Simple => new()
    {
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = new Color32(255, 255, 255, 255),
    };

    public static UIVertex Create(Vector3 position, Color32 color, Vector2 uv)
    {
        UIVertex v = Simple;
        v.Position = position;
        v.Color = color;
        v.Uv0 = new Vector4(uv, 0f, 0f);
        return v;
    }
}
