namespace Meadow.Engine.Media;

/// <summary>
/// Fills <paramref name="buffer"/> with the next interleaved samples of a streamed clip. Called on the audio
/// device's thread (the audio thread in the window, the main thread headless), never past the clip's length;
/// it must not block, allocate or throw.
/// </summary>
public delegate void AudioSampleReader(Span<float> buffer);
