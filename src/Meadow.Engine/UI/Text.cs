/*
 * Turns a string into positioned glyphs, lines and finally textured quads. BreakLines does the
 * layout for both Measure and OnPopulateMesh, writing into the shared _run and _lines buffers, so
 * their contents hold only until its next call. Layout works in the face's reference metrics
 * scaled to the font size, while the drawn bitmap is picked by on-screen pixel size.
 * OnPopulateMesh records the face, version and size bucket it used, and NeedsRebuild compares
 * these with the current ones to detect a stale mesh.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Fonts;

namespace Meadow.Engine.UI;

/// <summary>
/// A UI text: lays its string out by code point with its font's face (surrogate pairs are one glyph, an unpaired
/// surrogate shows the replacement glyph, NUL draws nothing and does not end the text), wraps at spaces and around
/// CJK characters, aligns and truncates, and builds one quad per visible glyph. Setting the text marks layout and
/// vertices dirty; a font atlas that grew rebuilds the mesh in the next pass. Main thread only.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [Serialized]
    private string _text = string.Empty;
    [Serialized]
    private Font? _font;
    [Serialized]
    private int _fontSize = 14;
    [Serialized]
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized]
    private HorizontalOverflow _horizontalOverflow = HorizontalOverflow.Wrap;
    [Serialized]
    private VerticalOverflow _verticalOverflow = VerticalOverflow.Truncate;
    [Serialized]
    private float _lineSpacing = 1f;

    /// <summary>
    /// Reused between layouts and doubled when full; only the first _runCount glyphs and _lineCount
    /// lines are valid.
    /// </summary>
    private PlacedGlyph[] _run = new PlacedGlyph[32];
    private int _runCount;
    private LineSpan[] _lines = new LineSpan[4];
    private int _lineCount;
    /// <summary>
    /// With no face recorded yet, the first NeedsRebuild check reports a mismatch.
    /// </summary>
    private int _builtFontVersion = int.MinValue;
    private IFontFace? _builtFace;
    private int _builtSizeBucket;

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetLayoutValue(ref _alignment, value);
    }

    public HorizontalOverflow HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetLayoutValue(ref _horizontalOverflow, value);
    }

    public VerticalOverflow VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetLayoutValue(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLayoutValue(ref _lineSpacing, value);
    }

    public virtual string Content
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            // Assigning the same text again costs no rebuild, so callers may set it every frame.
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font; null uses <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            // Negative sizes become 0, at which OnPopulateMesh leaves the mesh empty.
            int v = Math.Max(0, value);
            if (v == _fontSize)
            {
                return;
            }

            _fontSize = v;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The face's atlas page (one texture for every font of a chain).</summary>
    public override object? MainTexture => Face.Atlas;

    public float MinWidth => 0f;

    public float PreferredWidth
    {
        get
        {
            Measure(0f, out float w, out _);
            return w;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight
    {
        get
        {
            // The height depends on the current width, so the width has to be settled before this
            // is read. Without a rectangle the text is measured unwrapped.
            float wrap = HorizontalOverflow == HorizontalOverflow.Wrap ? RectTransform?.Rect.Width ?? 0f : 0f;
            Measure(wrap, out _, out float h);
            return h;
        }
    }

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    internal IFontFace Face => (_font ?? Font.Default).Face;

    /// <summary>The size the text needs: the widest line and the height of all lines, wrapping at <paramref name="wrapWidth"/> (0: no wrapping).</summary>
    public void Measure(float wrapWidth, out float width, out float height)
    {
        IFontFace face = Face;
        BreakLines(_text, face, wrapWidth);
        float scale = _fontSize / face.ReferenceSize;
        width = 0f;
        for (int i = 0; i < _lineCount; i++)
        {
            width = MathF.Max(width, _lines[i].Width);
        }

        // With a reference size of 32, a line height of 40 and font size 16, the scale is 0.5, so
        // three lines at spacing 1 need 60.
        height = _lineCount * face.LineHeight * scale * LineSpacing;
    }

    protected override bool NeedsRebuild()
    {
        IFontFace face = Face;
        return !ReferenceEquals(face, _builtFace) || face.Version != _builtFontVersion || face.SizeBucket(DrawnPixelSize()) != _builtSizeBucket;
    }

    /// <summary>The font size in screen pixels: the size scaled by the canvas (the text's world scale).</summary>
    private float DrawnPixelSize()
    {
        if (RectTransform is not { } rt)
        {
            return _fontSize;
        }

        Matrix4x4 m = rt.LocalToWorldMatrix;
        // The length of the matrix's second row is how far one local vertical unit reaches in the
        // world. Size 14 under a scale of 2 gives 28; a zero or non-finite scale counts as 1.
        float scale = new Vector3(m.M21, m.M22, m.M23).Length();
        return _fontSize * (scale > 0f && float.IsFinite(scale) ? scale : 1f);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        IFontFace face = Face;
        // Requesting glyphs can change the face's version. The flag set below tells the UI system,
        // since other texts may hold coordinates from the earlier atlas.
        int before = face.Version;
        float pixelSize = DrawnPixelSize();
        face.Request(_text, pixelSize);
        if (face.Version != before && Player is not null)
        {
            UiSystem.For(Player).AtlasChanged = true;
        }

        // Recorded after the request, so the version change it caused does not make this text
        // stale again, and before the early return, so an empty text does not ask for a rebuild in
        // every pass.
        _builtFace = face;
        _builtFontVersion = face.Version;
        _builtSizeBucket = face.SizeBucket(pixelSize);
        if (RectTransform is not { } rt || _fontSize <= 0 || _text.Length == 0)
        {
            return;
        }

        Rect rect = rt.Rect;
        float scale = _fontSize / face.ReferenceSize;
        float lineHeight = face.LineHeight * scale * LineSpacing;
        BreakLines(_text, face, HorizontalOverflow == HorizontalOverflow.Wrap ? rect.Width : 0f);
        int visibleLines = _lineCount;
        if (VerticalOverflow == VerticalOverflow.Truncate && lineHeight > 0f)
        {
            // Only whole lines are kept: height 50 with lines of 20 shows two, and a height below
            // one line shows none. The small allowance keeps a line that fits exactly from being
            // lost to float rounding.
            visibleLines = Math.Min(_lineCount, (int)MathF.Floor((rect.Height + 0.001f) / lineHeight));
        }

        int anchor = (int)Alignment;
        // Relies on the anchor values counting across rows of three from the upper left. Value 5
        // gives column 2 and row 1, so 1 for the right edge and 0.5 for the middle.
        float hAlign = anchor % 3 * 0.5f;
        float vAlign = anchor / 3 * 0.5f;
        float blockHeight = visibleLines * lineHeight;
        // Y grows upwards, so the block hangs from the top edge and is lowered by its share of the
        // spare height. If the lines overflow, the spare height is negative and the block sticks
        // out by the same share.
        float top = rect.YMax - (rect.Height - blockHeight) * vAlign;
        Color32 color = Color;
        for (int l = 0; l < visibleLines; l++)
        {
            LineSpan line = _lines[l];
            float x0 = rect.XMin + (rect.Width - line.Width) * hAlign;
            float lineTop = top - l * lineHeight;
            for (int i = line.Start; i < line.End; i++)
            {
                ref PlacedGlyph g = ref _run[i];
                // Spaces and tabs stay in the run for their advance but have nothing to draw.
                if (g.Glyph.Size.X <= 0f || g.Glyph.Size.Y <= 0f)
                {
                    continue;
                }

                // Layout uses the reference metrics; the bitmap comes from the bucket of the drawn size.
                Glyph drawn = face.TryGetGlyph(g.CodePoint, pixelSize, out Glyph sized) ? sized : g.Glyph;
                float gx = x0 + g.X + drawn.Offset.X * scale;
                // The vertical offset is taken downwards from the top of the line, not up from a
                // baseline.
                float gyTop = lineTop - drawn.Offset.Y * scale;
                var pos = Rect.MinMax(gx, gyTop - drawn.Size.Y * scale, gx + drawn.Size.X * scale, gyTop);
                AddQuad(mesh, pos, drawn.Uv, color);
            }
        }
    }

    /// <summary>Fills the glyph run and the lines; pen positions are relative to each line's start.</summary>
    private void BreakLines(string text, IFontFace face, float wrapWidth)
    {
        _runCount = 0;
        _lineCount = 0;
        float scale = face.ReferenceSize > 0f ? _fontSize / face.ReferenceSize : 0f;
        int lineStart = 0;
        float pen = 0f;
        // Run index at which the current line could end, or -1 if there is none; widthAtBreak is
        // the line's width up to there.
        int breakAt = -1;
        float widthAtBreak = 0f;
        int i = 0;
        ReadOnlySpan<char> span = text;
        while (i < span.Length)
        {
            int cp = CodePoints.Next(span, ref i);
            if (cp == '\n')
            {
                AddLine(lineStart, _runCount, pen);
                lineStart = _runCount;
                pen = 0f;
                breakAt = -1;
                continue;
            }

            // Skipped characters take no room, so a carriage return before a newline does not add
            // a second break.
            if (cp == '\r' || (cp < 32 && cp != '\t'))
            {
                continue;
            }

            Glyph glyph;
            if (cp == '\t')
            {
                face.TryGetGlyph(' ', out glyph);
                // A tab is a fixed advance of four spaces, not a jump to a tab stop, and its zero
                // size keeps it from being drawn.
                glyph = glyph with { Advance = glyph.Advance * 4f, Size = Vector2.Zero };
            }
            else if (!face.TryGetGlyph(cp, out glyph) && !face.TryGetGlyph(CodePoints.Replacement, out glyph))
            {
                continue;
            }

            float advance = glyph.Advance * scale;
            bool wide = CodePoints.IsWide(cp);
            // A line must already hold a glyph before it can wrap, so a width narrower than one
            // character still puts one on each line. Spaces never start a wrap; they may hang past
            // the edge.
            if (wrapWidth > 0f && pen + advance > wrapWidth + 0.01f && _runCount > lineStart && cp != ' ')
            {
                // A wide character may itself start a line. Without a break point inside the line,
                // or with one at its very start, a long word is cut here rather than leaving an
                // empty line.
                if (wide || breakAt <= lineStart)
                {
                    // Break before this glyph.
                    AddLine(lineStart, _runCount, pen);
                    lineStart = _runCount;
                    pen = 0f;
                }
                else
                {
                    // Break at the last opportunity and carry the rest of the word to the next line.
                    AddLine(lineStart, breakAt, widthAtBreak);
                    int skip = breakAt;
                    while (skip < _runCount && _run[skip].CodePoint == ' ')
                    {
                        skip++;
                    }

                    // With glyphs 10 wide and a wrap width of 42, "ab cd" overflows at d. The
                    // first line ends at width 20, c moves from 30 to 0, the pen drops from 40 to
                    // 10, and d follows at 10. If nothing is carried over, the shift is the whole
                    // pen.
                    float shift = skip < _runCount ? _run[skip].X : pen;
                    for (int k = skip; k < _runCount; k++)
                    {
                        _run[k].X -= shift;
                    }

                    pen -= shift;
                    lineStart = skip;
                    if (skip > breakAt)
                    {
                        // Drop the spaces at the break from the run.
                        int removed = skip - breakAt;
                        // Closing the gap makes the next line start exactly where the previous one
                        // ended in the run, so its start index moves back to the break.
                        Array.Copy(_run, skip, _run, breakAt, _runCount - skip);
                        _runCount -= removed;
                        lineStart = breakAt;
                    }
                }

                // The old index belongs to the finished line and may have shifted, so it must not
                // be used for the new one.
                breakAt = -1;
            }

            if (_runCount == _run.Length)
            {
                Array.Resize(ref _run, _run.Length * 2);
            }

            if (cp == ' ' || wide)
            {
                // A line may end before a space, leaving it out of the width, but after a wide
                // character, which counts towards it. This runs after the wrapping above because
                // it needs the final index and pen.
                breakAt = cp == ' ' ? _runCount : _runCount + 1;
                widthAtBreak = cp == ' ' ? pen : pen + advance;
            }

            _run[_runCount++] = new PlacedGlyph { CodePoint = cp, Glyph = glyph, X = pen };
            pen += advance;
        }

        // Closes the last line. A trailing newline opens one more empty line, so "a\n" has two,
        // and text made up of skipped characters still gets one.
        if (_runCount > lineStart || _lineCount == 0 || (text.Length > 0 && text[^1] == '\n'))
        {
            AddLine(lineStart, _runCount, pen);
        }

        // Empty text has no lines at all, so it measures zero height instead of one blank line.
        if (text.Length == 0)
        {
            _lineCount = 0;
        }
    }

    private void SetLayoutValue<T>(ref T field, T value)
    {
        // Unchanged values are ignored, so setting the same property repeatedly does not mark the
        // text dirty.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[_lineCount++] = new LineSpan(start, end, width);
    }

    /// <summary>
    /// Nothing is prepared here or in the vertical pass, because the preferred sizes are measured
    /// whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private struct PlacedGlyph
    {
        /// <summary>
        /// Kept beside the glyph so that line breaking can recognise spaces and mesh building can
        /// look up the bitmap for the drawn size.
        /// </summary>
        public int CodePoint;
        public Glyph Glyph;
        /// <summary>
        /// Pen position from the start of its line, already scaled to the font size; wrapping
        /// shifts it when the glyph moves to a new line.
        /// </summary>
        public float X;
    }

    /// <summary>
    /// Start and End index the glyph run, with End exclusive, so an empty line has both equal.
    /// </summary>
    private readonly record struct LineSpan(int Start, int End, float Width);
}
