using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Meadow.Engine.Media;

/// <summary>
/// Cameras that exist only in code: each renders a moving pattern (a gradient with a bright square that crosses
/// the picture once every two seconds of frame time), so the whole camera path runs without hardware.
/// <see cref="StartDelayFrames"/> mimics the frames a real device needs before its first picture.
/// </summary>
public sealed class TestCameraBackend : ICameraBackend
{
    public TestCameraBackend(params CameraDevice[] devices)
    {
        Devices = devices.Length > 0
            ? [.. devices]
            : [new CameraDevice("Test Camera", true, [new CameraResolution(640, 480, 30), new CameraResolution(1280, 720, 30)])];
    }

    /// <summary>The listed devices; tests may change it.</summary>
    public List<CameraDevice> Devices { get; }

    /// <summary>Polls before the first picture arrives; a negative value means the device never delivers one.</summary>
    public int StartDelayFrames { get; set; } = 1;

    public int RotationAngle { get; set; }

    public bool VerticallyMirrored { get; set; }

    /// <summary>How many streams were opened (tests check reopening).</summary>
    public int OpenCount { get; private set; }

    public IReadOnlyList<CameraDevice> ListDevices() => Devices;

    public ICameraStream Open(string deviceName, int width, int height, int frameRate)
    {
        CameraDevice device = Devices.Find(d => d.Name == deviceName)
            ?? throw new ArgumentException($"No camera named '{deviceName}'.", nameof(deviceName));
        if (width <= 0 || height <= 0)
        {
            CameraResolution first = device.AvailableResolutions.Count > 0 ? device.AvailableResolutions[0] : new CameraResolution(640, 480, 30);
            (width, height) = (first.Width, first.Height);
        }

        OpenCount++;
        return new Stream(this, width, height);
    }

    /// <summary>The pattern's pixel at (x, y) for time t; public so tests can predict pictures.</summary>
    public static void RenderPattern(Span<byte> rgba, int width, int height, double timeSeconds)
    {
        int square = Math.Max(1, Math.Min(width, height) / 4);
        double phase = timeSeconds / 2.0 % 1.0;
        int left = (int)(phase * Math.Max(1, width - square));
        int bottom = (height - square) / 2;
        Span<uint> pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);

        // One row of red ramp, blue 64 and opaque alpha; each row adds its green and the square.
        uint[] ramp = System.Buffers.ArrayPool<uint>.Shared.Rent(width);
        try
        {
            for (int x = 0; x < width; x++)
            {
                ramp[x] = Pack((byte)(x * 255 / Math.Max(1, width - 1)), 0, 64, 255);
            }

            int squareLeft = Math.Clamp(left, 0, width);
            int squareRight = Math.Clamp(left + square, squareLeft, width);
            for (int y = 0; y < height; y++)
            {
                Span<uint> row = pixels.Slice(y * width, width);
                uint green = Pack(0, (byte)(y * 255 / Math.Max(1, height - 1)), 0, 0);
                Or(ramp.AsSpan(0, width), green, row);
                if (y >= bottom && y < bottom + square)
                {
                    row[squareLeft..squareRight].Fill(uint.MaxValue);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<uint>.Shared.Return(ramp);
        }
    }

    private static uint Pack(byte r, byte g, byte b, byte a) =>
        BitConverter.IsLittleEndian
            ? r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24)
            : ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;

    private static void Or(ReadOnlySpan<uint> source, uint value, Span<uint> destination)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            Vector256<uint> add = Vector256.Create(value);
            for (; i <= source.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                (Vector256.Create(source.Slice(i, Vector256<uint>.Count)) | add).CopyTo(destination[i..]);
            }
        }

        for (; i < source.Length; i++)
        {
            destination[i] = source[i] | value;
        }
    }

    private sealed class Stream(TestCameraBackend owner, int width, int height) : ICameraStream
    {
        private int _polls;
        private bool _started;

        public int Width => _started ? width : 0;

        public int Height => _started ? height : 0;

        public int RotationAngle => owner.RotationAngle;

        public bool VerticallyMirrored => owner.VerticallyMirrored;

        public bool TryReadFrame(double timeSeconds, Span<byte> rgba)
        {
            if (!_started)
            {
                if (owner.StartDelayFrames < 0 || _polls++ < owner.StartDelayFrames)
                {
                    return false;
                }

                _started = true;
                return false;
            }

            RenderPattern(rgba, width, height, timeSeconds);
            return true;
        }

        public void Dispose()
        {
        }
    }
}
