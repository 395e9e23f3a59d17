using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Fonts;

/// <summary>
/// One glyph of a font face at the face's reference size: the pen advance, the bitmap's offset from the pen at
/// the top of the line (x right, y down), its size, and its texture coordinates in the face's atlas (v = 0 at the bottom).
/// </summary>
public readonly record struct Glyph(float Advance, Vector2 Offset, Vector2 Size, Rect Uv);
