using System.Numerics;
using System.Runtime.InteropServices;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Fonts;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>
/// A dynamic glyph atlas over a chain of TrueType faces: each code point is drawn by the first face that has it
/// (the replacement glyph when none has). Code points are added on demand; new ones rebuild the whole atlas
/// (every face rasterised at <see cref="ReferenceSize"/> into one texture) and bump <see cref="Version"/>, so text
/// meshes rebuild. Baselines of all faces are aligned to the first face's. Needs the window's GL context; main thread.
/// </summary>
public sealed unsafe class FontChainFace : IFontFace, IDisposable
{
    private const int Padding = 2;
    private readonly List<(byte[] Data, TrueTypeInfo Info, string Path)> _faces = [];
    private readonly HashSet<int> _wanted = [];
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly Logger _log;
    private FontAtlasTexture? _atlas;
    private int _version;

    public FontChainFace(IReadOnlyList<string> paths, Logger log, float referenceSize = 36f)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _log = log;
        ReferenceSize = referenceSize;
        foreach (string path in paths)
        {
            try
            {
                byte[] data = File.ReadAllBytes(path);
                _faces.Add((data, TrueTypeInfo.Parse(data), path));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Warning($"Font {path} skipped: {e.Message}");
            }
        }

        if (_faces.Count == 0)
        {
            throw new InvalidOperationException("No usable font: install fonts-dejavu-core and fonts-droid-fallback, or set MEADOW_FONT_LATIN and MEADOW_FONT_CJK.");
        }

        // Printable ASCII, Latin-1 and Latin Extended-A up front, so most texts never rebuild the atlas.
        for (int cp = 0x20; cp <= 0x17F; cp++)
        {
            if (cp < 0x7F || cp >= 0xA0)
            {
                _wanted.Add(cp);
            }
        }

        _wanted.Add(CodePoints.Replacement);
        Rebuild();
    }

    public IReadOnlyList<string> FacePaths => _faces.Select(f => f.Path).ToList();

    public int Version => _version;

    public float ReferenceSize { get; }

    public float LineHeight => ReferenceSize * 1.2f;

    public object? Atlas => _atlas;

    public void Request(ReadOnlySpan<char> text)
    {
        bool added = false;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodePoints.Next(text, ref i);
            if (cp >= 0x20 && _wanted.Add(cp))
            {
                added = true;
            }
        }

        if (added)
        {
            Rebuild();
        }
    }

    public bool TryGetGlyph(int codePoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codePoint, out glyph))
        {
            return true;
        }

        return _glyphs.TryGetValue(CodePoints.Replacement, out glyph);
    }

    public void Dispose()
    {
        if (_atlas is not null)
        {
            Raylib.UnloadTexture(_atlas.Texture);
            _atlas = null;
        }
    }

    private void Rebuild()
    {
        // Each code point goes to the first face that has it.
        var perFace = new List<int>[_faces.Count];
        for (int f = 0; f < perFace.Length; f++)
        {
            perFace[f] = [];
        }

        foreach (int cp in _wanted)
        {
            for (int f = 0; f < _faces.Count; f++)
            {
                if (_faces[f].Info.HasGlyph(cp))
                {
                    perFace[f].Add(cp);
                    break;
                }
            }
        }

        int size = (int)ReferenceSize;
        var loaded = new List<(nint Glyphs, int Count, float Shift)>();
        float primaryBaseline = Baseline(_faces[0].Info, size);
        int total = 0;
        try
        {
            for (int f = 0; f < _faces.Count; f++)
            {
                if (perFace[f].Count == 0)
                {
                    continue;
                }

                int[] cps = perFace[f].ToArray();
                int faceSize = FaceSize(_faces[0].Info, _faces[f].Info, size);
                GlyphInfo* glyphs;
                fixed (byte* data = _faces[f].Data)
                fixed (int* cp = cps)
                {
                    glyphs = Raylib.LoadFontData(data, _faces[f].Data.Length, faceSize, cp, cps.Length, FontType.Default);
                }

                if (glyphs == null)
                {
                    _log.Warning($"Font {_faces[f].Path} gave no glyphs.");
                    continue;
                }

                loaded.Add(((nint)glyphs, cps.Length, primaryBaseline - Baseline(_faces[f].Info, faceSize)));
                total += cps.Length;
            }

            if (total == 0)
            {
                return;
            }

            var all = (GlyphInfo*)NativeMemory.Alloc((nuint)total, (nuint)sizeof(GlyphInfo));
            var shifts = new float[total];
            int at = 0;
            foreach ((nint g, int count, float shift) in loaded)
            {
                for (int k = 0; k < count; k++)
                {
                    all[at] = ((GlyphInfo*)g)[k];
                    shifts[at] = shift;
                    at++;
                }
            }

            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(all, &recs, total, size, Padding, 0);
            Texture2D texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            float w = atlas.Width;
            float h = atlas.Height;
            _glyphs.Clear();
            for (int k = 0; k < total; k++)
            {
                GlyphInfo gi = all[k];
                Rectangle r = recs[k];
                var uv = new Rect(r.X / w, 1f - (r.Y + r.Height) / h, r.Width / w, r.Height / h);
                _glyphs[gi.Value] = new Glyph(gi.AdvanceX, new Vector2(gi.OffsetX, gi.OffsetY + shifts[k]), new Vector2(r.Width, r.Height), uv);
            }

            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            NativeMemory.Free(all);
            if (_atlas is not null)
            {
                Raylib.UnloadTexture(_atlas.Texture);
            }

            _atlas = new FontAtlasTexture(texture);
            _version++;
        }
        finally
        {
            foreach ((nint g, int count, _) in loaded)
            {
                Raylib.UnloadFontData((GlyphInfo*)g, count);
            }
        }
    }

    /// <summary>
    /// The pixel height to rasterise <paramref name="face"/> at so its em matches the first face's: the rasteriser
    /// scales ascent-to-descent to the size, and fallback faces often have taller ascent-to-descent spans.
    /// </summary>
    private static int FaceSize(TrueTypeInfo primary, TrueTypeInfo face, int size)
    {
        if (primary.UnitsPerEm <= 0 || face.UnitsPerEm <= 0 || ReferenceEquals(primary, face))
        {
            return size;
        }

        float primarySpan = (primary.Ascent - primary.Descent) / (float)primary.UnitsPerEm;
        float faceSpan = (face.Ascent - face.Descent) / (float)face.UnitsPerEm;
        return primarySpan > 0f && faceSpan > 0f ? (int)MathF.Round(size * faceSpan / primarySpan) : size;
    }

    /// <summary>Where the rasteriser puts the baseline below the line top: ascent scaled to the pixel height.</summary>
    private static float Baseline(TrueTypeInfo info, int size)
    {
        int span = info.Ascent - info.Descent;
        return span > 0 ? info.Ascent * size / (float)span : size * 0.8f;
    }
}
