namespace Meadow.Engine.Media;

/// <summary>
/// Fills <paramref name="buffer"/> with the next interleaved samples of a streamed clip. Called on the audio
/// device's thread (the audio thread in the window, the main thread headless), never past the clip's length;
/// it must not block, allocate or throw.
/// </summary>
public delegate void AudioSampleReader(Span<float> buffer);

/// <summary>
/// Takes back the interleaved frames a voice of a streamed clip had read from its reader but not yet played when it
/// was stopped, in order (the frame playing at the stop included). Called on the thread that stopped the voice
/// (the main thread), while the clip's reader is not running.
/// </summary>
public delegate void AudioUnplayedSamples(ReadOnlySpan<float> frames);
