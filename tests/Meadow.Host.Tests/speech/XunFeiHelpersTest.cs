/*
 * Checks the speech component's stateless helpers and the validation of SpeechSettings against
 * fixed expected values. The helpers turn PCM bytes into floats and text or bytes into base64, hex
 * and an HMAC. They are called as static methods, so no rig or host is needed, and the private
 * HMAC helper is reached through reflection.
 */
using System.Reflection;
using Meadow.Host.Speech;

namespace Meadow.Host.Tests.Speech;

public sealed class XunFeiHelpersTest
{
    /// <summary>
    /// The low byte comes first: 00 80 is 0x8000, or -32768, which gives -1, and FF 7F is 32767,
    /// which gives 32767 / 32768. A lone byte makes no sample, so it yields an empty array just as
    /// empty input does.
    /// </summary>
    public static TheoryData<byte[], float[]> PcmCases => new()
    {
        { [0x00, 0x80], [-1.0f] },
        { [0xFF, 0x7F], [0.999969482421875f] },
        { [0x00, 0x00], [0.0f] },
        { [0x00, 0x80, 0xFF, 0x7F, 0x01], [-1.0f, 0.999969482421875f] },
        { [0x01, 0x00, 0xFF, 0xFF], [1f / 32768f, -1f / 32768f] },
        { [0x05], [] },
        { [], [] },
        { Ramp(75).Bytes, Ramp(75).Floats },
    };

    // Long enough for the vector loop and a scalar tail, over the whole range.
    private static (byte[] Bytes, float[] Floats) Ramp(int count)
    {
        // Spreads count values evenly from -32768 to 32767: with 75, index 0 gives the minimum and
        // index 74 adds the full 65535. The count must be at least 2, or the division is by zero.
        // As 75 is odd, no even vector width divides it.
        short[] values = Enumerable.Range(0, count).Select(i => (short)(short.MinValue + (i * 65535 / (count - 1)))).ToArray();
        // BitConverter uses the byte order of the machine, so these bytes match the little-endian
        // format on little-endian hosts.
        return (values.SelectMany(v => BitConverter.GetBytes(v)).ToArray(), values.Select(v => v / 32768f).ToArray());
    }

    [Theory]
    [MemberData(nameof(PcmCases))]
    public void BytesToFloat_reads_signed_little_endian_16_bit_and_drops_an_odd_last_byte(byte[] pcm, float[] expected) =>
        Assert.Equal(expected, XunFeiAPIWebSocket.bytesToFloat(pcm));

    /// <summary>
    /// The same two characters take 6 bytes in UTF-8, and 4 in little-endian UTF-16 and in GB2312,
    /// hence the padding in the last two rows. .NET finds gb2312 only after its code pages provider
    /// is registered, so that row depends on the registration too.
    /// </summary>
    [Theory]
    [InlineData("utf-8", "5L2g5aW9")]
    [InlineData("utf-16", "YE99WQ==")]
    [InlineData("gb2312", "xOO6ww==")]
    public void EncodeBase64_uses_the_named_encoding(string encoding, string expected) =>
        Assert.Equal(expected, XunFeiAPIWebSocket.EncodeBase64(encoding, "你好"));

    /// <summary>
    /// ThrowsAny also accepts types derived from ArgumentException, so the test does not fix which
    /// one the encoding lookup throws.
    /// </summary>
    [Fact]
    public void EncodeBase64_with_an_unknown_encoding_throws_to_the_caller() =>
        Assert.ThrowsAny<ArgumentException>(() => XunFeiAPIWebSocket.EncodeBase64("no-such-encoding", "x"));

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("你好", "5L2g5aW9")]
    public void ToBase64String_of_utf8_with_null_and_empty_giving_empty(string? value, string expected) =>
        Assert.Equal(expected, XunFeiAPIWebSocket.ToBase64String(value));

    [Fact]
    public void ToHexString_is_lowercase_and_null_gives_empty()
    {
        Assert.Equal(string.Empty, XunFeiAPIWebSocket.ToHexString(null));
        Assert.Equal("00ff0a", XunFeiAPIWebSocket.ToHexString([0x00, 0xFF, 0x0A]));
    }

    [Fact]
    public void HmacSHA256_matches_rfc_4231_test_case_2()
    {
        // The method is found by its name as a string, so renaming it breaks this test at run time
        // and not at compile time.
        MethodInfo hmac = typeof(XunFeiAPIWebSocket).GetMethod("HmacSHA256", BindingFlags.NonPublic | BindingFlags.Static)!;
        // The message goes first and the key second. The result is base64, so it is decoded and
        // rewritten as hex to compare with the published digest.
        string result = (string)hmac.Invoke(null, ["what do ya want for nothing?", "Jefe"])!;
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843", Convert.ToHexStringLower(Convert.FromBase64String(result)));
    }

    [Theory]
    [InlineData(null, "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "tts.example.com", "APPID")]
    [InlineData("0A1B2C3D", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "tts.example.com", "APPID")]
    [InlineData("0a1b2c3d", "0011", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "tts.example.com", "APIKey")]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "short", "tts.example.com", "APISecret")]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", null, "host")]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "ws://tts.example.com", "host")]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "https://tts.example.com", "host")]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "tts.example.com", null)]
    [InlineData("0a1b2c3d", "00112233445566778899aabbccddeeff", "MDAbUvD4Vnj9OZJbO9HgAoQpGoH3QBK4", "ws://127.0.0.1:9000", null)]
    public void Settings_name_what_is_missing_or_malformed(string? appId, string? apiKey, string? apiSecret, string? host, string? problem)
    {
        var settings = new SpeechSettings(appId, apiKey, apiSecret, host);
        Assert.Equal(problem is null ? [] : [problem], settings.Problems());
        // Settings may end up in a log, so their text must contain neither the full key nor the
        // full secret, also when the settings are malformed.
        Assert.DoesNotContain(apiKey ?? "(none)", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(apiSecret ?? "(none)", settings.ToString(), StringComparison.Ordinal);
    }
}
