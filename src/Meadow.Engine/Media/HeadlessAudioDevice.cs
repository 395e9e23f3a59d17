namespace Meadow.Engine.Media;

/// <summary>
/// The audio device of headless runs and tests. Following the clock, it pulls as many frames as each frame's
/// unscaled time is worth at the end of every frame, on the main thread, and drops them. Without the clock
/// nothing moves until a test calls <see cref="Pump"/>, which returns what was mixed.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly bool _followClock;
    private float[] _scratch = [];
    private AudioMixer? _mixer;
    private IDisposable? _system;
    private double _elapsed;
    private long _clockFrames;

    public HeadlessAudioDevice(int sampleRate = 48_000, int channels = 2, bool followClock = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        Channels = channels;
        _followClock = followClock;
    }

    public string Name => "headless";

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames pulled from the mixer so far.</summary>
    public long FramesPulled { get; private set; }

    public void Start(AudioMixer mixer, Player player)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(player);
        Stop();
        _mixer = mixer;
        if (_followClock)
        {
            _system = player.AddSystem(FramePhase.EndOfFrame, OnEndOfFrame);
        }
    }

    public void Stop()
    {
        _system?.Dispose();
        _system = null;
        _mixer = null;
        _elapsed = 0;
        _clockFrames = 0;
    }

    /// <summary>Pulls <paramref name="frames"/> frames now and returns the interleaved mix. Main thread (tests).</summary>
    public float[] Pump(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var output = new float[frames * Channels];
        Pull(output);
        return output;
    }

    /// <summary>Pulls enough frames to fill <paramref name="output"/>, without allocating. Main thread.</summary>
    public void Pull(Span<float> output)
    {
        if (_mixer is null)
        {
            output.Clear();
            return;
        }

        _mixer.Render(output, Channels, SampleRate);
        FramesPulled += output.Length / Channels;
    }

    public void Dispose() => Stop();

    private void OnEndOfFrame(Player player)
    {
        // Frame deltas arrive as floats: owing the rounded total (not the sum of truncated parts) makes 50 frames of
        // 0.02 s pull exactly one second.
        _elapsed += player.Time.UnscaledDeltaTime;
        long target = (long)Math.Round(_elapsed * SampleRate);
        int frames = (int)Math.Min(target - _clockFrames, int.MaxValue / Channels);
        if (frames <= 0)
        {
            return;
        }

        _clockFrames += frames;
        int needed = frames * Channels;
        if (_scratch.Length < needed)
        {
            _scratch = new float[needed];
        }

        Pull(_scratch.AsSpan(0, needed));
    }
}
