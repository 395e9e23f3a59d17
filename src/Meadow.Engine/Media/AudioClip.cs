namespace Meadow.Engine.Media;

/// <summary>
/// Audio samples: either held in memory (<see cref="Create"/>, filled with <see cref="SetData"/>) or streamed from a
/// sample reader (<see cref="CreateStreamed"/>) that is asked for the samples as they are played. A clip is
/// <see cref="LengthSamples"/> frames of <see cref="Channels"/> interleaved samples at <see cref="Frequency"/> Hz;
/// playback ends exactly there and a reader is never asked for more. Created and configured on the main thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[]? _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency, AudioSampleReader? reader, AudioUnplayedSamples? unplayed = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(lengthSamples, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frequency, 384_000);
        Name = name;
        LengthSamples = lengthSamples;
        Channels = channels;
        Frequency = frequency;
        Reader = reader;
        Unplayed = unplayed;
        if (reader is null)
        {
            _data = new float[checked(lengthSamples * channels)];
        }
    }

    /// <summary>Frames (samples per channel) in the clip.</summary>
    public int LengthSamples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthSamples / Frequency;

    public bool IsStreamed => Reader is not null;

    internal AudioSampleReader? Reader { get; }

    internal AudioUnplayedSamples? Unplayed { get; }

    /// <summary>A clip of silence held in memory; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency, null);

    /// <summary>
    /// A clip whose samples come from <paramref name="reader"/> while it plays. A voice reads ahead of what it plays;
    /// when it is stopped before the clip's end, what it read and did not play goes to <paramref name="unplayed"/>
    /// (when given), so a reader over a queue can put those samples back.
    /// </summary>
    public static AudioClip CreateStreamed(
        string name, int lengthSamples, int channels, int frequency, AudioSampleReader reader, AudioUnplayedSamples? unplayed = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return new AudioClip(name, lengthSamples, channels, frequency, reader, unplayed);
    }

    /// <summary>Copies interleaved samples in from frame <paramref name="offsetSamples"/>; false for a streamed clip.</summary>
    public bool SetData(ReadOnlySpan<float> samples, int offsetSamples)
    {
        if (_data is null)
        {
            return false;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        int start = offsetSamples * Channels;
        if (start + samples.Length > _data.Length)
        {
            throw new ArgumentException("The samples run past the end of the clip.", nameof(samples));
        }

        samples.CopyTo(_data.AsSpan(start));
        return true;
    }

    /// <summary>Copies interleaved samples out from frame <paramref name="offsetSamples"/>; false for a streamed clip.</summary>
    public bool GetData(Span<float> samples, int offsetSamples)
    {
        if (_data is null)
        {
            return false;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        int start = offsetSamples * Channels;
        int count = Math.Min(samples.Length, Math.Max(0, _data.Length - start));
        _data.AsSpan(start, count).CopyTo(samples);
        samples[count..].Clear();
        return true;
    }

    /// <summary>Reads the frames starting at <paramref name="frame"/> into <paramref name="destination"/>. Audio thread.</summary>
    internal void Read(long frame, Span<float> destination)
    {
        if (Reader is not null)
        {
            Reader(destination);
            return;
        }

        _data.AsSpan((int)(frame * Channels), destination.Length).CopyTo(destination);
    }
}
