using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Fonts;

/// <summary>
/// Glyph metrics without a font file, for headless runs: narrow characters are half an em wide, wide (CJK)
/// characters a full em. It has no atlas, so nothing is drawn, but layout and meshes behave as with a real face.
/// </summary>
public sealed class SyntheticFontFace : IFontFace
{
    public int Version => 0;

    public float ReferenceSize => 32f;

    public float LineHeight => 32f;

    public object? Atlas => null;

    public void Request(ReadOnlySpan<char> text)
    {
    }

    public bool TryGetGlyph(int codePoint, out Glyph glyph)
    {
        float advance = CodePoints.IsWide(codePoint) ? 32f : 16f;
        Vector2 size = codePoint == ' ' ? Vector2.Zero : new Vector2(advance * 0.8f, 24f);
        glyph = new Glyph(advance, new Vector2(advance * 0.1f, 4f), size, new Rect(0f, 0f, 1f, 1f));
        return true;
    }
}
