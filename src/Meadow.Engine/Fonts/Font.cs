namespace Meadow.Engine.Fonts;

/// <summary>
/// A font asset: a name and the face that supplies its glyphs. <see cref="Default"/> is what text without a font
/// uses; headless it is a <see cref="SyntheticFontFace"/>, and the window backend replaces it with its font chain.
/// The default belongs to a thread: the window's face needs its GL context, so only the window's thread (the main
/// thread) draws with it, and players run on other threads at the same time keep their own.
/// </summary>
public sealed class Font : EngineObject
{
    [ThreadStatic]
    private static Font? s_default;

    public Font(string name, IFontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        Name = name;
        Face = face;
    }

    public IFontFace Face { get; set; }

    /// <summary>The font of texts that name none, on the calling thread. Set by the window backend on start-up.</summary>
    public static Font Default
    {
        get => s_default ??= new Font("Synthetic", new SyntheticFontFace());

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_default = value;
        }
    }
}
