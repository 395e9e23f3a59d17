using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Meadow.Engine;
using Meadow.Engine.Media;
using Meadow.Platform.Net;

namespace Meadow.Host.Speech;

/// <summary>
/// Text-to-speech over the speech service's WebSocket protocol.
/// <para>
/// Tour: on its first frame the component signs the endpoint URL (HMAC-SHA256 over host, date and request line,
/// keyed with the API secret) and opens a <see cref="WebSocketClient"/> whose events arrive on the main thread.
/// <see cref="SendTTSMessage"/> sends one synthesis request; the answer comes as JSON frames of base64 16-bit PCM,
/// whose samples go into a bounded queue. The last frame (status 2) starts a streamed 60 s, 16 kHz mono clip on the
/// object's <see cref="AudioSource"/>; the audio thread drains the queue through <see cref="OnAudioRead"/>. A restart
/// puts what the stopped clip had read ahead and not played back at the front of the queue. When the
/// connection closes it reconnects with a freshly signed URL after a bounded back-off.
/// </para>
/// <para>
/// Settings: <see cref="Settings"/>, else the player's <see cref="SpeechSettings"/> service, else
/// <see cref="SpeechSettings.FromEnvironment"/>; missing or malformed
/// credentials mean an error log that names (never shows) them and no connection. The credentials, signing texts,
/// signed URL, authorization and request JSON are never logged. The date comes from the player's wall clock.
/// Depends on Meadow.Platform.Net (the socket) and Meadow.Engine.Media (the clip and source).
/// </para>
/// </summary>
public sealed class XunFeiAPIWebSocket : Behaviour
{
    private const string ClipName = "MySinusoid";
    private const int ClipSamples = 960_000;
    private const int ClipFrequency = 16_000;

    /// <summary>Two clips' worth: the most a burst of requests may queue ahead of playback.</summary>
    private const int MaxQueuedSamples = 2 * ClipSamples;

    private const int MaxFrameBytes = 1024 * 1024;
    private static readonly float[] s_reconnectDelays = [1f, 2f, 4f, 8f, 16f, 30f];

    private string url = string.Empty;
    private string APPID = string.Empty;
    private string APISecret = string.Empty;
    private string APIKey = string.Empty;
    private string text = "你好，请问现在几点了？";

    private string signature_origin = string.Empty;
    private string signature_sha = string.Empty;
    private string signature = string.Empty;
    private string authorization_origin = string.Empty;
    private string authorization = string.Empty;

    private WebSocketClient? webSocket;
    private readonly SampleQueue audionQue = new(MaxQueuedSamples);
    private readonly AudioSampleReader _reader;
    private readonly AudioUnplayedSamples _unplayed;
    private int _reconnectAttempt;
    private bool _configured;

    static XunFeiAPIWebSocket()
    {
        // gb2312 and the other code pages live behind this provider.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    public XunFeiAPIWebSocket()
    {
        _reader = OnAudioRead;
        _unplayed = OnAudioUnplayed;
    }

    /// <summary>The last created component; null again once it is destroyed. Main thread.</summary>
    public static XunFeiAPIWebSocket? Instance { get; private set; }

    /// <summary>The output that plays the speech; taken from the same object on the first frame when not set.</summary>
    public AudioSource? audioSource;

    /// <summary>
    /// Endpoint host and credentials, read on the first frame. When not set: the player's <see cref="SpeechSettings"/>
    /// service (the App's settings, <c>player.Services.Set(settings)</c>), else the environment.
    /// </summary>
    public SpeechSettings? Settings { get; set; }

    /// <summary>True while a request can be sent.</summary>
    public bool IsConnected => webSocket is { IsOpen: true };

    /// <summary>Samples received and not yet played.</summary>
    public int QueuedSamples => audionQue.Count;

    internal string SignatureOrigin => signature_origin;

    internal string Authorization => authorization;

    internal string AuthorizationOrigin => authorization_origin;

    private Logger Logger => Player?.Logger ?? Log.Current;

    /// <summary>Stores <paramref name="newText"/> and sends one synthesis request for it. Main thread.</summary>
    public void SendTTSMessage(string newText)
    {
        text = newText ?? string.Empty;
        if (webSocket is null || !webSocket.IsOpen)
        {
            Logger.Error("webSocket is error", this);
            return;
        }

        _ = webSocket.SendTextAsync(BuildRequest());
    }

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="value"/>; null or empty gives "".</summary>
    public static string ToBase64String(string? value) =>
        string.IsNullOrEmpty(value) ? string.Empty : Convert.ToBase64String(Encoding.UTF8.GetBytes(value));

    /// <summary>Base64 of <paramref name="code"/> in the encoding named <paramref name="code_type"/>; an unknown name throws.</summary>
    public static string EncodeBase64(string code_type, string code)
    {
        ArgumentNullException.ThrowIfNull(code_type);
        ArgumentNullException.ThrowIfNull(code);
        return Convert.ToBase64String(Encoding.GetEncoding(code_type).GetBytes(code));
    }

    /// <summary>Two lowercase hexadecimal digits per byte; null gives "".</summary>
    public static string ToHexString(byte[]? bytes) => bytes is null ? string.Empty : Convert.ToHexStringLower(bytes);

    /// <summary>Signed 16-bit little-endian PCM to floats in [-1, 1); an odd last byte is ignored.</summary>
    public static float[] bytesToFloat(byte[]? bytes)
    {
        if (bytes is null)
        {
            return [];
        }

        // Every element is written below, so the array need not be zeroed first.
        float[] samples = GC.AllocateUninitializedArray<float>(bytes.Length / 2);
        Pcm16ToFloat(bytes, samples);
        return samples;
    }

    /// <summary>Converts the first <c>destination.Length</c> samples of <paramref name="pcm"/> (16-bit little-endian) to floats.</summary>
    internal static void Pcm16ToFloat(ReadOnlySpan<byte> pcm, Span<float> destination)
    {
        int i = 0;
        if (BitConverter.IsLittleEndian && Vector256.IsHardwareAccelerated)
        {
            ReadOnlySpan<short> source = MemoryMarshal.Cast<byte, short>(pcm[..(destination.Length * 2)]);
            Vector256<float> scale = Vector256.Create(1f / 32768f);
            ref short from = ref MemoryMarshal.GetReference(source);
            ref float to = ref MemoryMarshal.GetReference(destination);
            for (; i <= source.Length - Vector256<short>.Count; i += Vector256<short>.Count)
            {
                (Vector256<int> low, Vector256<int> high) = Vector256.Widen(Vector256.LoadUnsafe(ref from, (nuint)i));
                (Vector256.ConvertToSingle(low) * scale).StoreUnsafe(ref to, (nuint)i);
                (Vector256.ConvertToSingle(high) * scale).StoreUnsafe(ref to, (nuint)(i + Vector256<int>.Count));
            }
        }

        for (; i < destination.Length; i++)
        {
            destination[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(2 * i, 2)) * (1f / 32768f);
        }
    }

    /// <summary>Fills <paramref name="buffer"/> with queued samples, then silence. Audio thread; allocates nothing.</summary>
    public void OnAudioRead(Span<float> buffer) => audionQue.TakeInto(buffer);

    // A clip replaced while playing hands back what it had read and not played; it goes first in the next clip.
    private void OnAudioUnplayed(ReadOnlySpan<float> samples)
    {
        int lost = audionQue.Return(samples);
        if (lost > 0)
        {
            Logger.Warning($"语音样本队列已满，丢弃 {lost} 个样本", this);
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        audionQue.Clear();
        audioSource ??= GetComponent<AudioSource>();
        _configured = Configure(Settings ?? Player?.Services.Find<SpeechSettings>() ?? SpeechSettings.FromEnvironment());
        if (_configured)
        {
            Connect();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        WebSocketClient? socket = webSocket;
        webSocket = null;
        if (socket is not null)
        {
            Detach(socket);
            _ = socket.CloseAsync().ContinueWith(static (_, s) => ((WebSocketClient)s!).Dispose(), socket, TaskScheduler.Default);
        }
    }

    /// <summary>Builds the signed URL for the current endpoint, filling the signing state. Main thread.</summary>
    internal string CreateUrl(DateTimeOffset now)
    {
        var endpoint = new Uri(url);
        string host = endpoint.Host;
        string path = endpoint.AbsolutePath;
        string date = now.UtcDateTime.ToString("r", CultureInfo.InvariantCulture);
        signature_origin = "host: " + host + "\ndate: " + date + "\nGET " + path + " HTTP/1.1";
        signature_sha = HmacSHA256(signature_origin, APISecret);
        signature = signature_sha;
        authorization_origin = string.Format(
            CultureInfo.InvariantCulture,
            "api_key=\"{0}\", algorithm=\"{1}\", headers=\"{2}\", signature=\"{3}\"",
            APIKey,
            "hmac-sha256",
            "host date request-line",
            signature);
        authorization = ToBase64String(authorization_origin);
        return url + "?authorization=" + authorization + "&date=" + date + "&host=" + host;
    }

    /// <summary>The synthesis request for <see cref="text"/>, compact, members in the service's order.</summary>
    internal string BuildRequest()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Relaxed escaping keeps base64's '+' as it is rather than "\u002B"; every value here is ASCII.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartObject("common");
            json.WriteString("app_id", APPID);
            json.WriteEndObject();
            json.WriteStartObject("business");
            json.WriteString("aue", "raw");
            json.WriteString("vcn", "xiaoyan");
            json.WriteNumber("pitch", 50);
            json.WriteNumber("speed", 80);
            json.WriteString("tte", "UTF8");
            json.WriteEndObject();
            json.WriteStartObject("data");
            json.WriteNumber("status", 2);
            json.WriteString("text", ToBase64String(text));
            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Text frame handler. Main thread.</summary>
    internal void OnMessage(string data)
    {
        Logger.Info("收到科大讯飞数据:" + data, this);
        float[]? samples;
        int count;
        bool last;
        try
        {
            if (!TryReadFrame(data, out samples, out count, out last))
            {
                return;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return;
        }

        int accepted;
        try
        {
            accepted = audionQue.Enqueue(samples.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<float>.Shared.Return(samples);
        }

        if (accepted < count)
        {
            Logger.Warning($"语音样本队列已满，丢弃 {count - accepted} 个样本", this);
        }

        if (last)
        {
            Play();
        }
    }

    /// <summary>Reads one answer frame; <paramref name="samples"/> is rented from the shared array pool (the first <paramref name="count"/> are the frame's).</summary>
    private static bool TryReadFrame(string data, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out float[]? samples, out int count, out bool last)
    {
        samples = null;
        count = 0;
        last = false;
        using JsonDocument document = JsonDocument.Parse(data);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("message", out JsonElement message) || message.ValueKind != JsonValueKind.String || message.GetString() != "success"
            || !root.TryGetProperty("data", out JsonElement body) || body.ValueKind != JsonValueKind.Object
            || !body.TryGetProperty("audio", out JsonElement audio) || audio.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        if (body.TryGetProperty("status", out JsonElement status))
        {
            if (status.ValueKind != JsonValueKind.Number || !status.TryGetInt32(out int value))
            {
                return false;
            }

            last = value == 2;
        }

        samples = DecodePcm(audio, out count);
        return true;
    }

    // Base64 decoded and converted in pooled buffers: a frame of audio makes no large array of its own.
    private static float[] DecodePcm(JsonElement audio, out int count)
    {
        ReadOnlySpan<byte> text = JsonMarshal.GetRawUtf8Value(audio);
        byte[] rented = ArrayPool<byte>.Shared.Rent(Math.Max(1, System.Buffers.Text.Base64.GetMaxDecodedFromUtf8Length(text.Length)));
        try
        {
            ReadOnlySpan<byte> pcm;
            if (text.IndexOf((byte)'\\') < 0
                && System.Buffers.Text.Base64.DecodeFromUtf8(text, rented, out _, out int written) == OperationStatus.Done)
            {
                pcm = rented.AsSpan(0, written);
            }
            else
            {
                // Escaped characters or anything unusual: the string path, which also reports bad input.
                pcm = Convert.FromBase64String(audio.GetString()!);
            }

            count = pcm.Length / 2;
            float[] samples = ArrayPool<float>.Shared.Rent(Math.Max(1, count));
            Pcm16ToFloat(pcm, samples.AsSpan(0, count));
            return samples;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private void Play()
    {
        if (audioSource is null || !audioSource.IsAlive)
        {
            Logger.Error("讯飞语音没有可用的 AudioSource，无法播放", this);
            return;
        }

        audioSource.Clip = AudioClip.CreateStreamed(ClipName, ClipSamples, 1, ClipFrequency, _reader, _unplayed);
        audioSource.Play();
    }

    internal bool Configure(SpeechSettings settings)
    {
        IReadOnlyList<string> problems = settings.Problems();
        if (problems.Count > 0)
        {
            Logger.Error($"讯飞语音设置缺失或格式错误：{string.Join(", ", problems)}；不会连接", this);
            return false;
        }

        APPID = settings.AppId!;
        APIKey = settings.ApiKey!;
        APISecret = settings.ApiSecret!;
        url = settings.Endpoint()!.AbsoluteUri;
        return true;
    }

    private void Connect()
    {
        Player? player = Player;
        if (player is null || !IsAlive)
        {
            return;
        }

        WebSocketClient client;
        try
        {
            client = new WebSocketClient(
                new Uri(CreateUrl(player.WallClock.GetUtcNow())),
                new WebSocketClientOptions { Context = player.SyncContext, MaxMessageBytes = MaxFrameBytes });
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            // The URL is signed: say what went wrong, not what it was.
            Logger.Error($"讯飞WebSocket地址无效（{e.GetType().Name}）", this);
            return;
        }

        webSocket?.Dispose();
        webSocket = client;
        client.Opened += OnOpen;
        client.TextReceived += OnMessage;
        client.BinaryReceived += OnBinary;
        client.Error += OnError;
        client.Closed += OnClose;
        client.Connect();
        Logger.Info("讯飞WebSocket打开成功！", this);
    }

    private void Detach(WebSocketClient client)
    {
        client.Opened -= OnOpen;
        client.TextReceived -= OnMessage;
        client.BinaryReceived -= OnBinary;
        client.Error -= OnError;
        client.Closed -= OnClose;
    }

    private void OnOpen()
    {
        _reconnectAttempt = 0;
        Logger.Info("讯飞WebSocket连接成功！", this);
    }

    private void OnBinary(byte[] data)
    {
    }

    private void OnError(WebSocketClientError error)
    {
        if (error.HttpStatus is { } status)
        {
            Logger.Error("错误编码： " + string.Format(CultureInfo.InvariantCulture, "编码{0},详细信息{1}", (int)status, error.HttpReason), this);
            return;
        }

        Logger.Warning("讯飞WebSocket错误：" + error.Message, this);
    }

    private void OnClose(WebSocketClosure closure)
    {
        Logger.Info("讯飞WebSocket连接关闭！", this);
        if (!IsAlive || !_configured || !IsActiveAndEnabled)
        {
            return;
        }

        float delay = s_reconnectDelays[Math.Min(_reconnectAttempt, s_reconnectDelays.Length - 1)];
        _reconnectAttempt++;
        Logger.Info("讯飞准备重新连接WebSocket", this);
        StartRoutine(Reconnect(delay));
    }

    private IEnumerator Reconnect(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Connect();
    }

    private static string HmacSHA256(string message, string key) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(message)));
}
