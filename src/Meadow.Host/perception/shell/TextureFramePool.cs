using Meadow.Engine;
using Meadow.Engine.Graphics;

namespace Meadow.Host.Perception;

/// <summary>
/// A bounded set of texture frames: hands out free ones on the main thread and takes them back when they are
/// released, usually on the graph's thread. A size change makes older frames stale; they are dropped as they
/// come back and new ones are made in their place, never more than <see cref="poolSize"/> in total.
/// Lock order: in-use map, then free queue, then size fields.
/// </summary>
public sealed class TextureFramePool : Behaviour
{
    private readonly Lock _formatLock = new();
    private readonly Lock _queueLock = new();
    private readonly Lock _inUseLock = new();

    [Serialized]
    private int _poolSize = 10;

    private int _textureWidth;
    private int _textureHeight;
    private TextureFormat _format = TextureFormat.RGBA32;
    private Queue<TextureFrame>? _availableTextureFrames;
    private Dictionary<Guid, TextureFrame>? _textureFramesInUse;

    // Counts kept beside the collections so frameCount never takes a lock out of order.
    private int _freeCount;
    private int _inUseCount;

    /// <summary>Most frames the pool keeps (free and in use). Set before the component starts.</summary>
    public int poolSize
    {
        get => _poolSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _poolSize = value;
        }
    }

    public int textureWidth
    {
        get
        {
            lock (_formatLock)
            {
                return _textureWidth;
            }
        }
    }

    public int textureHeight
    {
        get
        {
            lock (_formatLock)
            {
                return _textureHeight;
            }
        }
    }

    public TextureFormat format
    {
        get
        {
            lock (_formatLock)
            {
                return _format;
            }
        }
    }

    /// <summary>Free frames plus frames in use. Any thread.</summary>
    public int frameCount => Volatile.Read(ref _freeCount) + Volatile.Read(ref _inUseCount);

    /// <summary>Frames handed out and not yet released. Any thread.</summary>
    internal int inUseCount => Volatile.Read(ref _inUseCount);

    /// <summary>Size (and format) of frames made from now on; frames already made are not touched. Any thread.</summary>
    public void ResizeTexture(int textureWidth, int textureHeight, TextureFormat format)
    {
        ValidateSize(textureWidth, textureHeight);
        lock (_formatLock)
        {
            _textureWidth = textureWidth;
            _textureHeight = textureHeight;
            _format = format;
        }
    }

    public void ResizeTexture(int textureWidth, int textureHeight)
    {
        ValidateSize(textureWidth, textureHeight);
        lock (_formatLock)
        {
            _textureWidth = textureWidth;
            _textureHeight = textureHeight;
        }
    }

    /// <summary>A free frame (made when the pool is below its size); false when all are in use. Main thread.</summary>
    public bool TryGetTextureFrame(out TextureFrame? frame)
    {
        EnsureCollections();
        TextureFrame? found = null;

        // Both locks, in the pool's order, so a release on the GL thread never sees a frame that is neither free
        // nor in use; otherwise the count could dip and the pool would make a frame beyond its size.
        lock (_inUseLock)
        {
            lock (_queueLock)
            {
                if (frameCount < _poolSize)
                {
                    found = CreateNewTextureFrame();
                }
                else
                {
                    while (_availableTextureFrames!.TryDequeue(out TextureFrame? candidate))
                    {
                        Volatile.Write(ref _freeCount, _availableTextureFrames.Count);
                        if (!IsStale(candidate))
                        {
                            found = candidate;
                            break;
                        }

                        candidate.RemoveAllReleaseListeners();
                        candidate.Dispose();
                    }
                }
            }

            if (found is not null)
            {
                _textureFramesInUse![found.GetInstanceID()] = found;
                Volatile.Write(ref _inUseCount, _textureFramesInUse.Count);
            }
        }

        if (found is null)
        {
            frame = null;
            return false;
        }

        found.WaitUntilReleased();
        frame = found;
        return true;
    }

    protected override void OnCreated() => EnsureCollections();

    protected override void OnDestroyed()
    {
        lock (_queueLock)
        {
            if (_availableTextureFrames is not null)
            {
                foreach (TextureFrame frame in _availableTextureFrames)
                {
                    frame.Dispose();
                }

                _availableTextureFrames.Clear();
            }

            _availableTextureFrames = null;
            Volatile.Write(ref _freeCount, 0);
        }

        lock (_inUseLock)
        {
            if (_textureFramesInUse is not null)
            {
                foreach (TextureFrame frame in _textureFramesInUse.Values)
                {
                    frame.OnRelease -= OnTextureFrameRelease;
                }

                _textureFramesInUse.Clear();
                _textureFramesInUse = null;
                Volatile.Write(ref _inUseCount, 0);
            }
        }
    }

    private void EnsureCollections()
    {
        lock (_inUseLock)
        {
            lock (_queueLock)
            {
                _availableTextureFrames ??= new Queue<TextureFrame>(_poolSize);
                _textureFramesInUse ??= [];
            }
        }
    }

    private TextureFrame CreateNewTextureFrame()
    {
        int w;
        int h;
        TextureFormat f;
        lock (_formatLock)
        {
            (w, h, f) = (_textureWidth, _textureHeight, _format);
        }

        if (w <= 0 || h <= 0)
        {
            throw new InvalidOperationException($"TextureFramePool has no frame size yet ({w}x{h}); call ResizeTexture first");
        }

        var frame = new TextureFrame(w, h, f);
        frame.OnRelease += OnTextureFrameRelease;
        return frame;
    }

    private bool IsStale(TextureFrame frame)
    {
        lock (_formatLock)
        {
            return frame.width != _textureWidth || frame.height != _textureHeight;
        }
    }

    private void OnTextureFrameRelease(TextureFrame frame)
    {
        lock (_inUseLock)
        {
            if (_textureFramesInUse is null || !_textureFramesInUse.Remove(frame.GetInstanceID()))
            {
                // Released twice, or after the pool was cleared: the frame is not ours to queue.
                return;
            }

            Volatile.Write(ref _inUseCount, _textureFramesInUse.Count);
            if (_poolSize >= frameCount && !IsStale(frame))
            {
                lock (_queueLock)
                {
                    if (_availableTextureFrames is not null)
                    {
                        _availableTextureFrames.Enqueue(frame);
                        Volatile.Write(ref _freeCount, _availableTextureFrames.Count);
                        return;
                    }
                }
            }

            // Dropped (stale, or the pool is over its size): it leaves the frame table now.
            frame.OnRelease -= OnTextureFrameRelease;
            frame.Dispose();
        }
    }

    private static void ValidateSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture frames need a positive size, got {width}x{height}");
        }
    }
}
