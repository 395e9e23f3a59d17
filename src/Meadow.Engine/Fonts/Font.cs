namespace Meadow.Engine.Fonts;

/// <summary>
/// A font asset: a name and the face that supplies its glyphs. <see cref="Default"/> is what text without a font
/// uses; headless it is a <see cref="SyntheticFontFace"/>, and the window backend replaces it with its font chain
/// for its own thread (the face draws into the window's atlas), so players on other threads keep the synthetic one.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly Lazy<Font> s_synthetic = new(static () => new Font("Synthetic", new SyntheticFontFace()));

    [ThreadStatic]
    private static Font? t_default;

    public Font(string name, IFontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        Name = name;
        Face = face;
    }

    public IFontFace Face { get; set; }

    /// <summary>The font of texts that name none on this thread. Set by the window backend on start-up.</summary>
    public static Font Default
    {
        get => t_default ?? s_synthetic.Value;
        set => t_default = value ?? throw new ArgumentNullException(nameof(value));
    }
}
