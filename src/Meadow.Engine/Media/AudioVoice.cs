namespace Meadow.Engine.Media;

/// <summary>
/// One playing clip inside the mixer: reads the clip in chunks (never past its length), converts its rate to the
/// device's by linear interpolation (exact pass-through at equal rates) and maps its channels. Rendered on the
/// device's thread under its own lock, so <see cref="Stop"/> returning means the clip's reader is not running and
/// will not be called again.
/// </summary>
internal sealed class AudioVoice
{
    private const int ChunkFrames = 1024;

    private readonly object _gate = new();
    private readonly AudioClip _clip;
    private readonly Logger _logger;
    private readonly int _channels;
    private readonly float[] _chunk;
    private float[] _current;
    private float[] _next;
    private int _chunkFrames;
    private int _chunkPosition;
    private long _readPosition;
    private long _playPosition;
    private double _fraction;
    private bool _primed;
    private bool _hasCurrent;
    private bool _hasNext;
    private volatile bool _done;
    private volatile bool _loop;
    private volatile float _volume;

    public AudioVoice(AudioClip clip, bool loop, float volume, Logger logger)
    {
        _clip = clip;
        _logger = logger;
        _channels = clip.Channels;
        _chunk = new float[ChunkFrames * _channels];
        _current = new float[_channels];
        _next = new float[_channels];
        Loop = loop;
        Volume = volume;
    }

    public AudioClip Clip => _clip;

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public float Volume
    {
        get => _volume;
        set => _volume = value;
    }

    /// <summary>True once the clip has played to its end (without looping), faulted, or was stopped.</summary>
    public bool IsDone => _done;

    /// <summary>The frame of the clip now playing.</summary>
    public long Position => Interlocked.Read(ref _playPosition);

    /// <summary>
    /// Main thread. Waits for a render in progress to finish; a streamed clip's frames that were read and not
    /// played go back to its <see cref="AudioClip.Unplayed"/> handler.
    /// </summary>
    public void Stop()
    {
        lock (_gate)
        {
            bool running = !_done;
            _done = true;
            if (running && _primed && _hasCurrent && _clip.Unplayed is { } unplayed)
            {
                unplayed(ReadAhead());
            }
        }
    }

    // The frame playing, the one after it, then the rest of the chunk.
    private float[] ReadAhead()
    {
        int rest = (_chunkFrames - _chunkPosition) * _channels;
        var frames = new float[((_hasNext ? 2 : 1) * _channels) + rest];
        _current.CopyTo(frames, 0);
        if (_hasNext)
        {
            _next.CopyTo(frames, _channels);
        }

        _chunk.AsSpan(_chunkPosition * _channels, rest).CopyTo(frames.AsSpan(frames.Length - rest));
        return frames;
    }

    /// <summary>Adds this voice into <paramref name="output"/>. Device thread.</summary>
    public void MixInto(Span<float> output, int outChannels, int outRate)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            try
            {
                Mix(output, outChannels, outRate);
            }
            catch (Exception e)
            {
                _done = true;
                _logger.Error($"audio clip {_clip.Name} stopped: its sample reader failed ({e.GetType().Name}: {e.Message})");
            }
        }
    }

    private void Mix(Span<float> output, int outChannels, int outRate)
    {
        if (!_primed)
        {
            _primed = true;
            _hasCurrent = NextSourceFrame(_current);
            _hasNext = _hasCurrent && NextSourceFrame(_next);
        }

        double step = (double)_clip.Frequency / outRate;
        float volume = Volume;
        int frames = output.Length / outChannels;
        for (int f = 0; f < frames; f++)
        {
            if (!_hasCurrent)
            {
                _done = true;
                return;
            }

            Span<float> target = output.Slice(f * outChannels, outChannels);
            for (int oc = 0; oc < outChannels; oc++)
            {
                target[oc] += SampleFor(oc, outChannels) * volume;
            }

            _fraction += step;
            while (_fraction >= 1.0)
            {
                _fraction -= 1.0;
                (_current, _next) = (_next, _current);
                _hasCurrent = _hasNext;
                if (!_hasCurrent)
                {
                    _done = true;
                    return;
                }

                _hasNext = NextSourceFrame(_next);
                long position = _playPosition + 1;
                Interlocked.Exchange(ref _playPosition, position >= _clip.LengthSamples ? position - _clip.LengthSamples : position);
            }
        }
    }

    private float SampleFor(int outChannel, int outChannels)
    {
        if (_channels == outChannels || _channels == 1)
        {
            return Interpolate(_channels == 1 ? 0 : outChannel);
        }

        if (outChannels == 1)
        {
            float sum = 0f;
            for (int c = 0; c < _channels; c++)
            {
                sum += Interpolate(c);
            }

            return sum / _channels;
        }

        return Interpolate(outChannel % _channels);
    }

    private float Interpolate(int channel)
    {
        float a = _current[channel];
        if (_fraction == 0.0)
        {
            return a;
        }

        float b = _hasNext ? _next[channel] : 0f;
        return (float)(a + ((b - a) * _fraction));
    }

    private bool NextSourceFrame(float[] frame)
    {
        if (_chunkPosition >= _chunkFrames && !Refill())
        {
            return false;
        }

        _chunk.AsSpan(_chunkPosition * _channels, _channels).CopyTo(frame);
        _chunkPosition++;
        return true;
    }

    private bool Refill()
    {
        long remaining = _clip.LengthSamples - _readPosition;
        if (remaining <= 0)
        {
            if (!Loop)
            {
                return false;
            }

            _readPosition = 0;
            remaining = _clip.LengthSamples;
        }

        int count = (int)Math.Min(ChunkFrames, remaining);
        _clip.Read(_readPosition, _chunk.AsSpan(0, count * _channels));
        _readPosition += count;
        _chunkFrames = count;
        _chunkPosition = 0;
        return true;
    }
}
