namespace Meadow.Engine.Media;

/// <summary>
/// Sums the playing voices of one player into the device's buffer. <see cref="Render"/> is called by the device on
/// its thread; voices are added and removed by audio sources on the main thread. The voice list is copy-on-write,
/// so rendering takes no list lock unless a voice has just finished.
/// </summary>
public sealed class AudioMixer
{
    private readonly object _listGate = new();
    private AudioVoice[] _voices = [];

    /// <summary>Voices that have not finished yet.</summary>
    public int ActiveVoices
    {
        get
        {
            int count = 0;
            foreach (AudioVoice voice in Volatile.Read(ref _voices))
            {
                if (!voice.IsDone)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>
    /// Overwrites <paramref name="output"/> with the mix of every playing voice: interleaved frames of
    /// <paramref name="channels"/> samples at <paramref name="sampleRate"/> Hz. Device thread; allocates only in the
    /// call that finds a voice has ended.
    /// </summary>
    public void Render(Span<float> output, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        output.Clear();
        bool anyDone = false;
        foreach (AudioVoice voice in Volatile.Read(ref _voices))
        {
            voice.MixInto(output, channels, sampleRate);
            anyDone |= voice.IsDone;
        }

        if (anyDone)
        {
            lock (_listGate)
            {
                _voices = Array.FindAll(_voices, v => !v.IsDone);
            }
        }
    }

    internal void Add(AudioVoice voice)
    {
        lock (_listGate)
        {
            _voices = [.. _voices, voice];
        }
    }

    internal void Remove(AudioVoice voice)
    {
        lock (_listGate)
        {
            _voices = Array.FindAll(_voices, v => !ReferenceEquals(v, voice));
        }
    }
}
