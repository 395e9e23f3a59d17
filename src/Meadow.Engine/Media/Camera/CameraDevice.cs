namespace Meadow.Engine.Media;

/// <summary>A camera as the backend lists it: its name (the key to open it), its facing and the modes it offers.</summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing, IReadOnlyList<CameraResolution> AvailableResolutions)
{
    public CameraDevice(string name, bool isFrontFacing)
        : this(name, isFrontFacing, [])
    {
    }
}
