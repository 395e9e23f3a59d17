using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Media;

/// <summary>
/// The live picture of one camera. <see cref="Play"/> opens the device through the current player's
/// <see cref="CameraSystem"/> and polls it once per frame (early in the frame) into CPU pixels (RGBA32, bottom
/// row first). Until the first picture arrives the texture is 16 x 16, as callers wait for "wider than 16".
/// Main thread.
/// </summary>
public sealed class CameraTexture : Texture
{
    /// <summary>The size reported before a device delivers its first picture.</summary>
    public const int PlaceholderSize = 16;

    private readonly PixelBuffer _pixels = new(PlaceholderSize, PlaceholderSize, TextureFormat.RGBA32);
    private ICameraStream? _stream;
    private IDisposable? _system;
    private Player? _player;

    public CameraTexture()
        : this(string.Empty, 0, 0, 0)
    {
    }

    public CameraTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFrameRate)
    {
        DeviceName = deviceName ?? string.Empty;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        RequestedFrameRate = requestedFrameRate;
        Name = DeviceName;
    }

    public string DeviceName { get; set; }

    public int RequestedWidth { get; }

    public int RequestedHeight { get; }

    public int RequestedFrameRate { get; }

    public override int Width => _pixels.Width;

    public override int Height => _pixels.Height;

    public TextureFormat Format => TextureFormat.RGBA32;

    public bool IsPlaying => _stream is not null;

    /// <summary>Clockwise rotation of the picture: 0, 90, 180 or 270.</summary>
    public int VideoRotationAngle => _stream?.RotationAngle ?? 0;

    public bool VideoVerticallyMirrored => _stream?.VerticallyMirrored ?? false;

    /// <summary>True on the frames a new picture arrived.</summary>
    public bool DidUpdateThisFrame { get; private set; }

    internal override PixelBuffer? CpuPixels => IsAlive ? _pixels : null;

    /// <summary>Opens the device (if not open yet). Needs a current player; the device name must be one the backend lists.</summary>
    public void Play()
    {
        if (_stream is not null)
        {
            return;
        }

        if (!IsAlive)
        {
            throw new ObjectDisposedException(nameof(CameraTexture), "The camera texture was destroyed.");
        }

        Player player = Player.CurrentOrNull ?? throw new InvalidOperationException("A camera texture plays inside a running player.");
        CameraSystem cameras = CameraSystem.Of(player);
        string name = DeviceName;
        if (name.Length == 0)
        {
            IReadOnlyList<CameraDevice> devices = cameras.Devices;
            name = devices.Count > 0 ? devices[0].Name : throw new InvalidOperationException("No camera device is present.");
        }

        _stream = cameras.Backend.Open(name, RequestedWidth, RequestedHeight, RequestedFrameRate);
        _player = player;
        _system = player.AddSystem(FramePhase.EarlyFrame, _ => Poll());
    }

    /// <summary>Pauses delivery; the device stays open in backends that can hold it (here: stops like <see cref="Stop"/>).</summary>
    public void Pause() => Stop();

    /// <summary>Closes the device; the last picture stays in the pixels.</summary>
    public void Stop()
    {
        _system?.Dispose();
        _system = null;
        _stream?.Dispose();
        _stream = null;
        _player = null;
        DidUpdateThisFrame = false;
    }

    /// <summary>The pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => _pixels.GetBlock32(0, 0, Width, Height);

    /// <summary>Fills <paramref name="colors"/> (at least Width x Height long) with the pixels, without allocating.</summary>
    public Color32[] GetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        int count = Width * Height;
        if (colors.Length < count)
        {
            throw new ArgumentException($"The buffer holds {colors.Length} pixels; the camera picture has {count}.", nameof(colors));
        }

        for (int i = 0; i < count; i++)
        {
            colors[i] = _pixels.Read(i);
        }

        return colors;
    }

    /// <summary>One poll of the device; the player calls it each frame while playing, tests may call it directly.</summary>
    internal void Poll()
    {
        DidUpdateThisFrame = false;
        ICameraStream? stream = _stream;
        if (stream is null || _player is null)
        {
            return;
        }

        if (stream.Width <= 0 || stream.Height <= 0)
        {
            // Not started yet: poll with no buffer so the device can make progress.
            stream.TryReadFrame(_player.Time.Time, Span<byte>.Empty);
            return;
        }

        if (stream.Width != _pixels.Width || stream.Height != _pixels.Height)
        {
            _pixels.Reset(stream.Width, stream.Height, TextureFormat.RGBA32);
        }

        if (stream.TryReadFrame(_player.Time.Time, _pixels.Data))
        {
            DidUpdateThisFrame = true;
            BumpVersion();
        }
    }

    protected override void OnTeardown()
    {
        Stop();
        base.OnTeardown();
    }
}
