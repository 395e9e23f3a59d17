using System.Buffers.Binary;
using System.Text.Json;
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Host.Speech;
using Meadow.SpeechServer;

namespace Meadow.Host.Tests.Speech;

/// <summary>Test keys (made up, in the service's formats) and helpers shared by the speech tests.</summary>
internal static class SpeechTestKit
{
    public const string AppId = "0a1b2c3d";
    public const string ApiKey = "00112233445566778899aabbccddeeff";
    public const string ApiSecret = "MDEyMzQ1Njc4OWFiY2RlZjAxMjM0NTY3";

    public static SpeechServerOptions ServerOptions(SpeechScript script) =>
        new() { AppId = AppId, ApiKey = ApiKey, ApiSecret = ApiSecret, Script = script };

    /// <summary>A service frame with <paramref name="pcm"/> as its audio.</summary>
    public static string Frame(byte[] pcm, object? status, string message = "success") =>
        JsonSerializer.Serialize(new { code = 0, message, sid = "t", data = new { audio = Convert.ToBase64String(pcm), status } });

    public static byte[] Pcm(IEnumerable<short> samples)
    {
        short[] values = samples.ToArray();
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), values[i]);
        }

        return bytes;
    }

    public static float[] Ramp(int start, int count) =>
        Enumerable.Range(start, count).Select(i => SpeechService.RampSample(i) / 32768f).ToArray();
}

/// <summary>A wall clock stopped at one instant.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>The system clock, off by a fixed amount.</summary>
internal sealed class SkewedClock(TimeSpan offset) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;
}

/// <summary>
/// One speech component on a headless player, its audio source on a manually pumped 16 kHz mono device, and every
/// log line captured.
/// </summary>
internal sealed class SpeechRig : IDisposable
{
    public SpeechRig(SpeechSettings? settings, TimeProvider? clock = null)
    {
        Host = new HeadlessHost(new PlayerOptions { WallClock = clock ?? TimeProvider.System, PersistentDataPath = Path.GetTempPath() });
        Host.Player.Logger.AddSink(Log);
        Device = new HeadlessAudioDevice(16_000, 1, followClock: false);
        AudioOutput.Of(Host.Player).UseDevice(Device);
        var obj = new SceneObject("speech");
        Source = obj.AddComponent<AudioSource>();
        Tts = obj.AddComponent<XunFeiAPIWebSocket>();
        Tts.Settings = settings;
    }

    public HeadlessHost Host { get; }

    public CaptureLogSink Log { get; } = new();

    public HeadlessAudioDevice Device { get; }

    public AudioSource Source { get; }

    public XunFeiAPIWebSocket Tts { get; }

    public static SpeechSettings SettingsFor(Uri server) => new(SpeechTestKit.AppId, SpeechTestKit.ApiKey, SpeechTestKit.ApiSecret, server.ToString());

    /// <summary>The host's named wait, giving the socket's thread real time between frames.</summary>
    public void StepUntil(Func<bool> condition, string what) => Host.StepUntil(condition, what, TimeSpan.FromSeconds(20));

    public int Count(string text) => Log.Messages.Count(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
