namespace Meadow.Engine.Fonts;

/// <summary>
/// Glyph metrics and atlas placement of a font (or a chain of fonts). <see cref="Request(ReadOnlySpan{char})"/> adds
/// missing code points to the atlas, which may rebuild it; <see cref="Version"/> changes whenever placements change
/// so text meshes built against an older atlas rebuild. Metrics are always given at <see cref="ReferenceSize"/>; a face
/// may also hold bitmaps rasterised near the size a text is drawn at (its size buckets), so large text stays sharp.
/// Main thread only (a backend may need its graphics context to rebuild).
/// </summary>
public interface IFontFace
{
    /// <summary>Changes whenever glyph placements change.</summary>
    int Version { get; }

    /// <summary>The pixel size the metrics are given at.</summary>
    float ReferenceSize { get; }

    /// <summary>Distance from one line's top to the next at the reference size.</summary>
    float LineHeight { get; }

    /// <summary>The one atlas texture every glyph samples (a backend object); null when nothing can be drawn.</summary>
    object? Atlas { get; }

    /// <summary>Makes sure every code point of <paramref name="text"/> is in the atlas.</summary>
    void Request(ReadOnlySpan<char> text);

    /// <summary>The glyph of <paramref name="codePoint"/>, or a replacement glyph; false when neither exists.</summary>
    bool TryGetGlyph(int codePoint, out Glyph glyph);

    /// <summary>The bucket glyphs drawn at <paramref name="pixelSize"/> screen pixels come from; 0 when the face has one size.</summary>
    int SizeBucket(float pixelSize) => 0;

    /// <summary>Makes sure every code point of <paramref name="text"/> is in the atlas, at the reference size and at the bucket of <paramref name="pixelSize"/>.</summary>
    void Request(ReadOnlySpan<char> text, float pixelSize) => Request(text);

    /// <summary>
    /// The glyph to draw <paramref name="codePoint"/> with at <paramref name="pixelSize"/>: metrics in reference units
    /// (as <see cref="TryGetGlyph(int, out Glyph)"/>), texture coordinates of the bitmap of the matching bucket.
    /// </summary>
    bool TryGetGlyph(int codePoint, float pixelSize, out Glyph glyph) => TryGetGlyph(codePoint, out glyph);
}
