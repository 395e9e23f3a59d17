namespace Meadow.Engine.Media;

/// <summary>Lists and opens cameras. The headless build uses <see cref="TestCameraBackend"/>; real devices go through <see cref="FfmpegCameraBackend"/>.</summary>
public interface ICameraBackend
{
    /// <summary>The devices present now. Main thread.</summary>
    IReadOnlyList<CameraDevice> ListDevices();

    /// <summary>Opens the device named <paramref name="deviceName"/>; zero sizes leave the mode to the device. Main thread.</summary>
    ICameraStream Open(string deviceName, int width, int height, int frameRate);
}
