using System.Text;
using Meadow.Engine;

namespace Meadow.Platform.Assets;

/// <summary>A text asset: the exact bytes of the file, and its text read as UTF-8 (a leading byte-order mark is not part of the text).</summary>
public sealed class TextAsset : EngineObject
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        _bytes = bytes;
    }

    /// <summary>The raw bytes, exactly as stored (shared: do not change them).</summary>
    public byte[] Bytes => _bytes;

    public string Text => _text ??= Decode(_bytes);

    public override string ToString() => Text;

    private static string Decode(ReadOnlySpan<byte> bytes) =>
        s_utf8.GetString(bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes);
}
