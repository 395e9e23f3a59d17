namespace Meadow.Engine.Media;

/// <summary>
/// An audio output backend. Once started it pulls mixed samples from the mixer at its own pace (the window's audio
/// thread, or the engine clock headless) through <see cref="AudioMixer.Render"/>. Start and stop run on the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved output channels.</summary>
    int Channels { get; }

    /// <summary>Starts pulling from <paramref name="mixer"/>. Main thread.</summary>
    void Start(AudioMixer mixer, Player player);

    /// <summary>Stops pulling; when this returns the mixer is no longer called by this device. Main thread.</summary>
    void Stop();
}
