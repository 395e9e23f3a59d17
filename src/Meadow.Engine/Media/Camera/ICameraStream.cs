namespace Meadow.Engine.Media;

/// <summary>
/// An open camera. The camera texture polls it once per frame on the main thread; a backend that captures on a
/// thread of its own hands over its newest picture there.
/// </summary>
public interface ICameraStream : IDisposable
{
    /// <summary>Size of the pictures this stream delivers; may be 0 until the device has started.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Clockwise rotation of the picture as mounted: 0, 90, 180 or 270 degrees.</summary>
    int RotationAngle { get; }

    bool VerticallyMirrored { get; }

    /// <summary>
    /// Copies the newest picture (RGBA32, bottom row first, <see cref="Width"/> x <see cref="Height"/>) into
    /// <paramref name="rgba"/> when one is there; false when nothing new has arrived. While <see cref="Width"/> is 0 the
    /// buffer is empty: the call only lets the device start. Main thread.
    /// </summary>
    bool TryReadFrame(double timeSeconds, Span<byte> rgba);
}
