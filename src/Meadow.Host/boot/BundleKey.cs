using Meadow.Platform.Assets;

namespace Meadow.Host.Boot;

/// <summary>
/// The one-byte bundle transform key, a setting shared with the pack tool (MEADOW_BUNDLE_KEY or the settings file;
/// the App sets <see cref="Value"/>). Key 0 would leave bundles untransformed and is refused.
/// </summary>
public static class BundleKey
{
    private static byte s_value;

    public static byte Value
    {
        get => s_value != 0 ? s_value : throw new InvalidOperationException("The bundle key is not set (MEADOW_BUNDLE_KEY).");
        set => s_value = XorTransformStream.ValidateKey(value);
    }

    public static bool IsSet => s_value != 0;

    /// <summary>Parses "0x5A", "90" and the like.</summary>
    public static byte Parse(string text) => XorTransformStream.ParseKey(text);

    internal static int Apply(Span<byte> span, byte key)
    {
        XorTransformStream.Transform(span, key);
        return span.Length;
    }
}
