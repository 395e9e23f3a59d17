using System.Numerics;
using System.Runtime.InteropServices;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Fonts;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>
/// A dynamic glyph atlas over a chain of TrueType faces: each code point is drawn by the first face that has it
/// (the replacement glyph when none has). Glyphs are rasterised per size bucket, near the size a text is drawn at,
/// so large text is as sharp as small; metrics stay at <see cref="ReferenceSize"/>. Code points are added on demand;
/// new ones rebuild the whole atlas (every bucket of every face packed into one texture) and bump
/// <see cref="Version"/>, so text meshes rebuild. Baselines of all faces are aligned to the first face's. Needs the
/// window's GL context; main thread.
/// </summary>
public sealed unsafe class FontChainFace : IFontFace, IDisposable
{
    /// <summary>The pixel sizes glyphs are rasterised at; a text uses the smallest at or above its drawn size.</summary>
    public static readonly int[] Buckets = [10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];

    private const int Padding = 2;
    private readonly List<(byte[] Data, TrueTypeInfo Info, string Path)> _faces = [];
    private readonly SortedDictionary<int, HashSet<int>> _wanted = [];
    private readonly Dictionary<(int Bucket, int CodePoint), Glyph> _glyphs = [];
    private readonly Logger _log;
    private readonly int _referenceBucket;
    private FontAtlasTexture? _atlas;
    private int _version;

    public FontChainFace(IReadOnlyList<string> paths, Logger log, float referenceSize = 36f)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _log = log;
        ReferenceSize = referenceSize;
        _referenceBucket = (int)referenceSize;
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
        HashSet<int> reference = Wanted(_referenceBucket);
        for (int cp = 0x20; cp <= 0x17F; cp++)
        {
            if (cp < 0x7F || cp >= 0xA0)
            {
                reference.Add(cp);
            }
        }

        reference.Add(CodePoints.Replacement);
        Rebuild();
    }

    public IReadOnlyList<string> FacePaths => _faces.Select(f => f.Path).ToList();

    public int Version => _version;

    public float ReferenceSize { get; }

    public float LineHeight => ReferenceSize * 1.2f;

    public object? Atlas => _atlas;

    /// <summary>The buckets that hold glyphs now, smallest first.</summary>
    public IReadOnlyCollection<int> ActiveBuckets => _wanted.Keys;

    /// <summary>The atlas texture's size in pixels.</summary>
    public (int Width, int Height) AtlasSize => _atlas is null ? (0, 0) : (_atlas.Texture.Width, _atlas.Texture.Height);

    public int SizeBucket(float pixelSize)
    {
        foreach (int b in Buckets)
        {
            if (b >= pixelSize - 0.01f)
            {
                return b;
            }
        }

        return Buckets[^1];
    }

    public void Request(ReadOnlySpan<char> text) => Request(text, ReferenceSize);

    public void Request(ReadOnlySpan<char> text, float pixelSize)
    {
        HashSet<int> reference = Wanted(_referenceBucket);
        HashSet<int> sized = Wanted(SizeBucket(pixelSize));
        bool added = false;
        int i = 0;
        while (i < text.Length)
        {
            int cp = CodePoints.Next(text, ref i);
            if (cp >= 0x20)
            {
                added |= reference.Add(cp);
                added |= sized.Add(cp);
            }
        }

        // A new bucket draws unknown code points with its own replacement glyph.
        added |= sized.Add(CodePoints.Replacement);
        if (added)
        {
            Rebuild();
        }
    }

    public bool TryGetGlyph(int codePoint, out Glyph glyph) => TryGetGlyph(_referenceBucket, codePoint, out glyph);

    public bool TryGetGlyph(int codePoint, float pixelSize, out Glyph glyph) =>
        TryGetGlyph(SizeBucket(pixelSize), codePoint, out glyph) || TryGetGlyph(_referenceBucket, codePoint, out glyph);

    public void Dispose()
    {
        if (_atlas is not null)
        {
            Raylib.UnloadTexture(_atlas.Texture);
            _atlas = null;
        }
    }

    private bool TryGetGlyph(int bucket, int codePoint, out Glyph glyph) =>
        _glyphs.TryGetValue((bucket, codePoint), out glyph) || _glyphs.TryGetValue((bucket, CodePoints.Replacement), out glyph);

    private HashSet<int> Wanted(int bucket)
    {
        if (!_wanted.TryGetValue(bucket, out HashSet<int>? set))
        {
            _wanted[bucket] = set = [];
        }

        return set;
    }

    private void Rebuild()
    {
        var loaded = new List<(nint Glyphs, int Count, int Bucket, float Shift)>();
        try
        {
            foreach ((int bucket, HashSet<int> wanted) in _wanted)
            {
                LoadBucket(bucket, wanted, loaded);
            }

            var placed = new List<(GlyphInfo Info, int Bucket, float Shift)>();
            foreach ((nint g, int count, int bucket, float shift) in loaded)
            {
                for (int k = 0; k < count; k++)
                {
                    placed.Add((((GlyphInfo*)g)[k], bucket, shift));
                }
            }

            if (placed.Count == 0)
            {
                return;
            }

            Pack(placed);
        }
        finally
        {
            foreach ((nint g, int count, _, _) in loaded)
            {
                Raylib.UnloadFontData((GlyphInfo*)g, count);
            }
        }
    }

    /// <summary>Rasterises the code points of one bucket, each with the first face that has it.</summary>
    private void LoadBucket(int size, HashSet<int> wanted, List<(nint, int, int, float)> loaded)
    {
        var perFace = new List<int>[_faces.Count];
        for (int f = 0; f < perFace.Length; f++)
        {
            perFace[f] = [];
        }

        foreach (int cp in wanted)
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

        float primaryBaseline = Baseline(_faces[0].Info, size);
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
                _log.Warning($"Font {_faces[f].Path} gave no glyphs at {faceSize} px.");
                continue;
            }

            loaded.Add(((nint)glyphs, cps.Length, size, primaryBaseline - Baseline(_faces[f].Info, faceSize)));
        }
    }

    /// <summary>
    /// Packs every glyph bitmap into shelves of one grey-and-alpha texture (grey white, alpha the coverage, as text
    /// is tinted) and records each glyph's texture rectangle with its metrics in reference units.
    /// </summary>
    private void Pack(List<(GlyphInfo Info, int Bucket, float Shift)> placed)
    {
        long area = 0;
        foreach ((GlyphInfo gi, _, _) in placed)
        {
            area += (long)(gi.Image.Width + 2 * Padding) * (gi.Image.Height + 2 * Padding);
        }

        int width = 512;
        while ((long)width * width < area * 2 && width < 8192)
        {
            width *= 2;
        }

        int[] order = Enumerable.Range(0, placed.Count).OrderByDescending(i => placed[i].Info.Image.Height).ToArray();
        var spots = new (int X, int Y)[placed.Count];
        int x = Padding;
        int y = Padding;
        int shelf = 0;
        foreach (int i in order)
        {
            Image img = placed[i].Info.Image;
            if (x + img.Width + Padding > width)
            {
                x = Padding;
                y += shelf + 2 * Padding;
                shelf = 0;
            }

            spots[i] = (x, y);
            x += img.Width + 2 * Padding;
            shelf = Math.Max(shelf, img.Height);
        }

        int height = y + shelf + Padding;
        byte* pixels = (byte*)NativeMemory.AllocZeroed((nuint)width * (nuint)height * 2);
        try
        {
            for (int p = 0; p < width * height; p++)
            {
                pixels[p * 2] = 255;
            }

            _glyphs.Clear();
            for (int i = 0; i < placed.Count; i++)
            {
                (GlyphInfo gi, int bucket, float shift) = placed[i];
                (int px, int py) = spots[i];
                byte* source = (byte*)gi.Image.Data;
                for (int row = 0; row < gi.Image.Height && source != null; row++)
                {
                    for (int col = 0; col < gi.Image.Width; col++)
                    {
                        pixels[(((py + row) * width) + px + col) * 2 + 1] = source[row * gi.Image.Width + col];
                    }
                }

                float k = ReferenceSize / bucket;
                var uv = new Rect(px / (float)width, 1f - (py + gi.Image.Height) / (float)height, gi.Image.Width / (float)width, gi.Image.Height / (float)height);
                _glyphs[(bucket, gi.Value)] = new Glyph(
                    gi.AdvanceX * k,
                    new Vector2(gi.OffsetX * k, (gi.OffsetY + shift) * k),
                    new Vector2(gi.Image.Width * k, gi.Image.Height * k),
                    uv);
            }

            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (_atlas is not null)
            {
                Raylib.UnloadTexture(_atlas.Texture);
            }

            _atlas = new FontAtlasTexture(texture);
            _version++;
        }
        finally
        {
            NativeMemory.Free(pixels);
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
