using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Meadow.Engine.Media;
using Raylib_cs;

namespace Meadow.Engine.Desktop.Audio;

/// <summary>
/// The window's audio device: one Raylib audio stream (48 kHz stereo, 32-bit float) whose callback runs on Raylib's
/// audio thread and fills each buffer from the player's <see cref="AudioMixer"/>. Raylib's callback carries no user
/// data, so one device is active per process. Made with <see cref="TryCreate"/>, which returns null (and the
/// player keeps its headless device) when the machine has no sound device. A device that takes buffers faster
/// than it plays them (the null ALSA device never blocks) is held to the output rate: the callback waits once it is
/// more than <see cref="MaxLeadSeconds"/> ahead of the wall clock, so the audio thread does not spin. Start, stop
/// and dispose: main thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int OutputRate = 48_000;
    private const int OutputChannels = 2;

    /// <summary>How far the frames given may run ahead of real time; above any real device's buffer.</summary>
    private const double MaxLeadSeconds = 0.1;

    // The longest single wait. The callback runs under Raylib's audio lock, which its thread takes again at once
    // after each buffer: so Stop first turns the waits off (_stopping), or it could wait on that lock for seconds.
    private const int MaxWaitMilliseconds = 10;

    private static RaylibAudioDevice? s_active;

    private readonly Logger _logger;
    private AudioStream _stream;
    private bool _streaming;
    private volatile AudioMixer? _mixer;
    private volatile bool _stopping;
    private bool _disposed;

    // Audio thread only: when the count started and the frames given since.
    private long _paceOrigin;
    private long _paceFrames;

    private RaylibAudioDevice(Logger logger) => _logger = logger;

    public string Name => "raylib";

    public int SampleRate => OutputRate;

    public int Channels => OutputChannels;

    /// <summary>Opens the sound device, or logs a warning and returns null when there is none. Main thread.</summary>
    public static RaylibAudioDevice? TryCreate(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        if (s_active is not null)
        {
            logger.Warning("audio: a sound device is already open; playing through the headless device");
            return null;
        }

        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
            }

            if (!Raylib.IsAudioDeviceReady())
            {
                logger.Warning("audio: no sound device; playing through the headless device");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            logger.Warning($"audio: the native audio library is missing ({e.GetType().Name}); playing through the headless device");
            return null;
        }

        return new RaylibAudioDevice(logger);
    }

    public void Start(AudioMixer mixer, Player player)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ObjectDisposedException.ThrowIf(_disposed, this);
        Stop();
        _mixer = mixer;
        _paceOrigin = 0;
        _paceFrames = 0;
        _stopping = false;
        s_active = this;
        _stream = Raylib.LoadAudioStream(OutputRate, 32, OutputChannels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _logger.Warning("audio: the audio stream could not be opened; nothing will be heard");
            s_active = null;
            _mixer = null;
            return;
        }

        Raylib.SetAudioStreamCallback(_stream, &FillBuffer);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
    }

    public void Stop()
    {
        if (_streaming)
        {
            _streaming = false;
            _stopping = true;
            // Unloading takes Raylib's audio lock, which its thread holds while calling us: after this the
            // callback is not running and will not run again for this stream.
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
        }

        _mixer = null;
        if (ReferenceEquals(s_active, this))
        {
            s_active = null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Stop();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillBuffer(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * OutputChannels));
        RaylibAudioDevice? device = s_active;
        AudioMixer? mixer = device?._mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }

        try
        {
            mixer.Render(output, OutputChannels, OutputRate);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a voice's own failures are logged by the mixer.
            output.Clear();
        }

        device!.Pace(frames);
    }

    /// <summary>Waits while the frames given so far are more than the allowed lead ahead of real time. Audio thread.</summary>
    private void Pace(uint frames)
    {
        if (_stopping)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        if (_paceOrigin == 0)
        {
            _paceOrigin = now;
        }

        _paceFrames += frames;
        double ahead = ((double)_paceFrames / OutputRate) - ((double)(now - _paceOrigin) / Stopwatch.Frequency);
        if (ahead < -MaxLeadSeconds)
        {
            // The device fell behind (an underrun, a stall): count afresh rather than rush to catch up.
            _paceOrigin = now;
            _paceFrames = 0;
        }
        else if (ahead > MaxLeadSeconds)
        {
            Thread.Sleep(Math.Clamp((int)((ahead - MaxLeadSeconds) * 1000), 1, MaxWaitMilliseconds));
        }
    }
}
