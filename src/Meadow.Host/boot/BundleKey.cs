using System.Globalization;

namespace Meadow.Host.Boot;

/// <summary>
/// The one-byte bundle transform key, a setting shared with the pack tool (MEADOW_BUNDLE_KEY or the settings
/// file; the App sets <see cref="Value"/>). Key 0 would leave bundles untransformed and is refused.
/// </summary>
public static class BundleKey
{
    private static byte s_value;

    public static byte Value
    {
        get => s_value != 0 ? s_value : throw new InvalidOperationException("The bundle key is not set (MEADOW_BUNDLE_KEY).");
        set => s_value = Validate(value);
    }

    public static bool IsSet => s_value != 0;

    public static byte Validate(byte key) =>
        key != 0 ? key : throw new ArgumentOutOfRangeException(nameof(key), "The bundle key must not be 0.");

    /// <summary>Parses "0x5A", "90" and the like.</summary>
    public static byte Parse(string text)
    {
        text = text.Trim();
        bool ok = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? byte.TryParse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte b)
            : byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out b);
        return ok ? Validate(b) : throw new FormatException($"The bundle key '{text}' is not a byte.");
    }

    internal static int Apply(Span<byte> span, byte key)
    {
        for (int i = 0; i < span.Length; i++)
        {
            span[i] ^= key;
        }

        return span.Length;
    }
}
