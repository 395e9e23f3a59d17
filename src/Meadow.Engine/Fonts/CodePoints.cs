namespace Meadow.Engine.Fonts;

/// <summary>Walks UTF-16 text by code point.</summary>
public static class CodePoints
{
    /// <summary>Shown for unpaired surrogates and for code points no font has.</summary>
    public const int Replacement = 0xFFFD;

    /// <summary>
    /// The code point at <paramref name="index"/>, advancing past it: a surrogate pair gives one code point, an
    /// unpaired surrogate gives <see cref="Replacement"/>. NUL is an ordinary code point and does not end the text.
    /// </summary>
    public static int Next(ReadOnlySpan<char> text, ref int index)
    {
        char c = text[index++];
        if (char.IsHighSurrogate(c))
        {
            if (index < text.Length && char.IsLowSurrogate(text[index]))
            {
                return char.ConvertToUtf32(c, text[index++]);
            }

            return Replacement;
        }

        return char.IsLowSurrogate(c) ? Replacement : c;
    }

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul and full-width forms; lines may break around them.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60)
        || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);
}
