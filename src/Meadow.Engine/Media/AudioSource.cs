namespace Meadow.Engine.Media;

/// <summary>
/// Plays an <see cref="AudioClip"/> through its player's <see cref="AudioOutput"/>. Replacing the clip, stopping,
/// disabling or destroying the source stops the playing voice first, so a streamed clip's reader is never called
/// again once any of these returns, and never runs beside the next clip's reader. Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private AudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;

    /// <summary>The clip to play. Setting a different clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (without looping) or is stopped.</summary>
    public bool IsPlaying => _voice is { IsDone: false };

    /// <summary>The frame of the clip now playing; 0 when stopped.</summary>
    public long TimeSamples => _voice?.Position ?? 0;

    /// <summary>Plays the clip from its start, stopping a play in progress first.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || !_clip.IsAlive)
        {
            (Player?.Logger ?? Logger.Global).Warning($"audio source on {Name} has no clip to play", this);
            return;
        }

        Player? player = Player;
        if (player is null || !IsActiveAndEnabled)
        {
            (player?.Logger ?? Logger.Global).Warning($"audio source on {Name} cannot play while inactive", this);
            return;
        }

        var voice = new AudioVoice(_clip, _loop, _volume, player.Logger);
        _voice = voice;
        AudioOutput.Of(player).Mixer.Add(voice);
    }

    public void Stop()
    {
        AudioVoice? voice = _voice;
        if (voice is null)
        {
            return;
        }

        _voice = null;
        voice.Stop();
        if (Player is { } player)
        {
            AudioOutput.Of(player).Mixer.Remove(voice);
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
