namespace Meadow.Engine.Media;

/// <summary>
/// A player's audio: its mixer and the device that pulls from it. Until a backend is chosen the device is a
/// <see cref="HeadlessAudioDevice"/> following the engine clock, so playback moves on in headless runs too.
/// Main thread.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private readonly Player _player;

    private AudioOutput(Player player)
    {
        _player = player;
        Device = new HeadlessAudioDevice();
        Device.Start(Mixer, player);
    }

    public AudioMixer Mixer { get; } = new();

    public IAudioDevice Device { get; private set; }

    /// <summary>The audio of <paramref name="player"/>, made on first use.</summary>
    public static AudioOutput Of(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player.Services.Get(static p => new AudioOutput(p));
    }

    /// <summary>Switches to <paramref name="device"/>; null keeps the current one. The old device is stopped and disposed.</summary>
    public void UseDevice(IAudioDevice? device)
    {
        if (device is null || ReferenceEquals(device, Device))
        {
            return;
        }

        IAudioDevice old = Device;
        old.Stop();
        old.Dispose();
        Device = device;
        device.Start(Mixer, _player);
    }

    public void Dispose()
    {
        Device.Stop();
        Device.Dispose();
    }
}
