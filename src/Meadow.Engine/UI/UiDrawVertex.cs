using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>A vertex as the backend draws it: position (local or screen pixels, y up), texture coordinate (v = 0 at the bottom) and colour.</summary>
public struct UiDrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UiDrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
