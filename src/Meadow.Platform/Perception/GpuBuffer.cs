namespace Meadow.Platform.Perception;

/// <summary>
/// Stand-in for a texture shared with the graph's GL context: a name, a size, a format and the pixel storage
/// that a real GPU would hold. Whoever made it learns through <see cref="Deleted"/> when the graph lets go of
/// it (the texture's owner returns it to a pool then). Thread-safe; deletion happens once.
/// </summary>
public sealed class GpuBuffer
{
    private Action<GpuBuffer>? _onDeleted;
    private Action<GpuBuffer>? _onWritten;
    private int _deleted;

    public GpuBuffer(uint textureName, int width, int height, ImageFormat format, byte[] storage, Action<GpuBuffer>? onDeleted = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        TextureName = textureName;
        Width = width;
        Height = height;
        Format = format;
        Storage = storage;
        _onDeleted = onDeleted;
    }

    /// <summary>The native texture this buffer is made over.</summary>
    public uint TextureName { get; }

    public int Width { get; }

    public int Height { get; }

    public ImageFormat Format { get; }

    /// <summary>The texture's pixels, rows bottom-up as the engine stores textures.</summary>
    public byte[] Storage { get; }

    public bool IsDeleted => Volatile.Read(ref _deleted) != 0;

    /// <summary>Raised once, on the thread that deletes the buffer.</summary>
    public event Action<GpuBuffer> Deleted
    {
        add => _onDeleted += value;
        remove => _onDeleted -= value;
    }

    /// <summary>Raised on the writing thread (the graph's) after <see cref="WriteFrom"/> filled the texture.</summary>
    public event Action<GpuBuffer> Written
    {
        add => _onWritten += value;
        remove => _onWritten -= value;
    }

    /// <summary>Ends the graph's use of the buffer. Any thread.</summary>
    public void Delete()
    {
        if (Interlocked.Exchange(ref _deleted, 1) == 0)
        {
            Action<GpuBuffer>? callback = Interlocked.Exchange(ref _onDeleted, null);
            callback?.Invoke(this);
        }
    }

    /// <summary>Copies an image frame (top-down rows) into the texture (bottom-up rows) of the same size.</summary>
    public void WriteFrom(ImageFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Width != Width || frame.Height != Height || frame.Format != Format)
        {
            throw new ArgumentException($"A {frame.Format} {frame.Width}x{frame.Height} frame does not fit the {Format} {Width}x{Height} buffer", nameof(frame));
        }

        int step = frame.WidthStep;
        ReadOnlySpan<byte> source = frame.PixelData;
        for (int row = 0; row < Height; row++)
        {
            source.Slice(row * step, step).CopyTo(Storage.AsSpan((Height - 1 - row) * step, step));
        }

        _onWritten?.Invoke(this);
    }

    /// <summary>The texture's pixels as an image frame (rows turned top-down).</summary>
    public ImageFrame ToImageFrame()
    {
        var frame = new ImageFrame(Format, Width, Height);
        int step = frame.WidthStep;
        Span<byte> target = frame.MutablePixelData;
        for (int row = 0; row < Height; row++)
        {
            Storage.AsSpan((Height - 1 - row) * step, step).CopyTo(target.Slice(row * step, step));
        }

        return frame;
    }
}
