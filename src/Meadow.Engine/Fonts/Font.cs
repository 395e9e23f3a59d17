namespace Meadow.Engine.Fonts;

/// <summary>
/// A font asset: a name and the face that supplies its glyphs. <see cref="Default"/> is what text without a font
/// uses; headless it is a <see cref="SyntheticFontFace"/>, and the window backend replaces it with its font chain.
/// </summary>
public sealed class Font : EngineObject
{
    private static readonly Lock s_lock = new();
    private static Font? s_default;

    public Font(string name, IFontFace face)
    {
        ArgumentNullException.ThrowIfNull(face);
        Name = name;
        Face = face;
    }

    public IFontFace Face { get; set; }

    /// <summary>The font of texts that name none. Set by the window backend on start-up.</summary>
    public static Font Default
    {
        get
        {
            lock (s_lock)
            {
                return s_default ??= new Font("Synthetic", new SyntheticFontFace());
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_lock)
            {
                s_default = value;
            }
        }
    }
}
