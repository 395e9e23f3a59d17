using System.Runtime.InteropServices;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Media;

namespace Meadow.Host.Perception;

/// <summary>
/// One reusable input picture of a fixed size: the frame loop fills it from the image source and hands it to the
/// graph, which gives it back through <see cref="Release"/> on its own thread once it is done with the pixels (the
/// CPU path) or the buffer (the GPU path, on its GL thread). Scratch buffers are kept so a frame reads a source without allocating.
/// </summary>
public sealed class TextureFrame : IDisposable
{
    /// <summary>The graph framework's BGRA32 GPU buffer format: the characters B, G, R, A packed big-endian.</summary>
    public const uint GpuBufferFormatBgra32 = ('B' << 24) | ('G' << 16) | ('R' << 8) | 'A';

    private static readonly WeakInstanceTable<Guid, TextureFrame> s_instanceTable = new(100);
    private static readonly Dictionary<uint, Guid> s_nameTable = [];
    private static readonly Lock s_nameTableLock = new();

    private readonly Texture2D _texture;
    private readonly Guid _instanceId;
    private nint _nativeTexturePtr;
    private IGlSyncPoint? _glSyncToken;
    private Texture2D? _textureBuffer;
    private Color32[]? _pixelsBuffer;
    private bool _disposed;

    public delegate void ReleaseEvent(TextureFrame textureFrame);

    public TextureFrame(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _texture = texture;
        _instanceId = Guid.NewGuid();
        s_instanceTable.Add(_instanceId, this);
    }

    public TextureFrame(int width, int height, TextureFormat format)
        : this(new Texture2D(width, height, format, mipChain: false) { Name = "TextureFrame" })
    {
    }

    public TextureFrame(int width, int height)
        : this(width, height, TextureFormat.RGBA32)
    {
    }

    /// <summary>Raised by every <see cref="Release"/>, on the releasing thread.</summary>
    public event ReleaseEvent? OnRelease;

    /// <summary>Turns a native fence pointer handed over by the graph into a sync point; set by the graph side.</summary>
    public static Func<nint, IGlSyncPoint>? SyncPointFactory { get; set; }

    public int width => _texture.Width;

    public int height => _texture.Height;

    public TextureFormat format => _texture.Format;

    /// <summary>The frame's own texture (the graph wraps its bytes).</summary>
    public Texture2D texture => _texture;

    public bool isReadable => _texture.IsReadable;

    public uint gpuBufferformat => GpuBufferFormatBgra32;

    /// <summary>Scratch for camera reads, made on first use.</summary>
    public Color32[] pixelsBuffer => _pixelsBuffer ??= new Color32[width * height];

    public Guid GetInstanceID() => _instanceId;

    public void CopyTexture(Texture dst) => TextureCopy.CopyTexture(_texture, dst);

    public void CopyTextureFrom(Texture src) => TextureCopy.CopyTexture(src, _texture);

    public bool ConvertTexture(Texture dst) => TextureCopy.ConvertTexture(_texture, dst);

    public bool ConvertTextureFrom(Texture src) => TextureCopy.ConvertTexture(src, _texture);

    /// <summary>Copies when <paramref name="src"/> has this frame's format (and size), converts otherwise.</summary>
    public bool ReadTextureFromOnGPU(Texture src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (FormatOf(src) == format && src.Width == width && src.Height == height)
        {
            CopyTextureFrom(src);
            return true;
        }

        return ConvertTextureFrom(src);
    }

    /// <summary>The source's pixels become the frame's pixels (resampled when the sizes differ).</summary>
    public void ReadTextureFromOnCPU(Texture2D src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (src.Width == width && src.Height == height && src.Format == format)
        {
            src.GetRawData().CopyTo(_texture.GetRawData());
        }
        else
        {
            TextureCopy.ConvertTexture(src, _texture);
        }

        ApplyAndRevoke();
    }

    /// <summary>The camera's pixels are read into <see cref="pixelsBuffer"/> and become the frame's pixels.</summary>
    public void ReadTextureFromOnCPU(CameraTexture src)
    {
        ArgumentNullException.ThrowIfNull(src);
        if (src.Width == width && src.Height == height)
        {
            Color32[] buffer = src.GetPixels32(pixelsBuffer);
            _texture.SetPixels32(buffer);
        }
        else
        {
            TextureCopy.ConvertTexture(src, _texture);
        }

        ApplyAndRevoke();
    }

    /// <summary>Reads the overlapping lower-left block of <paramref name="src"/>; leaves no render target active.</summary>
    public void ReadTextureFromOnCPU(RenderTexture src)
    {
        ArgumentNullException.ThrowIfNull(src);
        RenderTexture.Active = src;
        try
        {
            _texture.ReadPixels(new Rect(0, 0, Math.Min(src.Width, width), Math.Min(src.Height, height)), 0, 0);
            ApplyAndRevoke();
        }
        finally
        {
            RenderTexture.Active = null;
        }
    }

    /// <summary>Any other texture goes through the scratch buffer first.</summary>
    public void ReadTextureFromOnCPU(Texture src)
    {
        switch (src)
        {
            case Texture2D t:
                ReadTextureFromOnCPU(t);
                return;
            case CameraTexture c:
                ReadTextureFromOnCPU(c);
                return;
            case RenderTexture r:
                ReadTextureFromOnCPU(r);
                return;
            default:
                Texture2D buffer = LoadToTextureBuffer(src);
                ReadTextureFromOnCPU(buffer);
                return;
        }
    }

    /// <summary>Draws <paramref name="texture"/> into the scratch texture (frame-sized, in the source's format) and returns it.</summary>
    public Texture2D LoadToTextureBuffer(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        TextureFormat sourceFormat = FormatOf(texture);
        if (_textureBuffer is null || !_textureBuffer.IsAlive || _textureBuffer.Format != sourceFormat)
        {
            if (_textureBuffer is not null)
            {
                EngineObject.DestroyImmediate(_textureBuffer);
            }

            _textureBuffer = new Texture2D(width, height, sourceFormat) { Name = "TextureFrameBuffer" };
        }

        RenderTexture? previous = RenderTexture.Active;
        RenderTexture temporary = RenderTexture.GetTemporary(texture.Width, texture.Height, 32, sourceFormat);
        try
        {
            TextureCopy.Blit(texture, temporary);
            RenderTexture.Active = temporary;
            _textureBuffer.ReadPixels(new Rect(0, 0, Math.Min(temporary.Width, _textureBuffer.Width), Math.Min(temporary.Height, _textureBuffer.Height)), 0, 0);
            _textureBuffer.Apply();
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }

        return _textureBuffer;
    }

    public Color GetPixel(int x, int y) => _texture.GetPixel(x, y);

    public Color32[] GetPixels32() => _texture.GetPixels32();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        _texture.SetPixels32(pixels);
        ApplyAndRevoke();
    }

    /// <summary>The texture's bytes viewed as <typeparamref name="T"/>, without a copy (what the graph wraps).</summary>
    public Span<T> GetRawTextureData<T>()
        where T : struct => MemoryMarshal.Cast<byte, T>(_texture.GetRawData());

    /// <summary>The native handle, claiming its 32-bit name for this frame on first use.</summary>
    public nint GetNativeTexturePtr()
    {
        if (_nativeTexturePtr == 0)
        {
            nint ptr = _texture.GetNativeTexturePtr();
            uint name = unchecked((uint)ptr);
            lock (s_nameTableLock)
            {
                if (!AcquireName(name, _instanceId))
                {
                    throw new InvalidProgramException($"Another instance (id={_instanceId}) is using the specified name ({name}) now");
                }

                s_nameTable[name] = _instanceId;
            }

            _nativeTexturePtr = ptr;
        }

        return _nativeTexturePtr;
    }

    public uint GetTextureName() => unchecked((uint)GetNativeTexturePtr());

    /// <summary>False only when <paramref name="name"/> belongs to another frame that is still alive. Call under the name table's lock.</summary>
    public static bool AcquireName(uint name, Guid ownerId)
    {
        lock (s_nameTableLock)
        {
            if (s_nameTable.TryGetValue(name, out Guid holder) && holder != ownerId && s_instanceTable.TryGetValue(holder, out _))
            {
                return false;
            }

            s_nameTable.Remove(name);
            return true;
        }
    }

    /// <summary>Forgets the cached handle (the texture was re-applied and may have a new name).</summary>
    public bool RevokeNativeTexturePtr()
    {
        if (_nativeTexturePtr == 0)
        {
            return true;
        }

        uint name = unchecked((uint)_nativeTexturePtr);
        lock (s_nameTableLock)
        {
            if (!s_nameTable.Remove(name))
            {
                return false;
            }
        }

        _nativeTexturePtr = 0;
        return true;
    }

    /// <summary>Hands the frame back (to its pool); a fence, when given, is waited on before the frame is reused. Any thread.</summary>
    public void Release(IGlSyncPoint? syncToken = null)
    {
        IGlSyncPoint? previous = Interlocked.Exchange(ref _glSyncToken, syncToken);
        previous?.Dispose();
        OnRelease?.Invoke(this);
    }

    /// <summary>Waits for the graph's fence, if one came with the last release. Main thread.</summary>
    public void WaitUntilReleased()
    {
        IGlSyncPoint? token = Interlocked.Exchange(ref _glSyncToken, null);
        if (token is null)
        {
            return;
        }

        token.Wait();
        token.Dispose();
    }

    public void RemoveAllReleaseListeners() => OnRelease = null;

    /// <summary>The graph's deletion callback for a GPU buffer over a frame's texture; unknown names are ignored. GL thread.</summary>
    public static void OnReleaseTextureFrame(uint textureName, nint syncTokenPtr)
    {
        Guid owner;
        lock (s_nameTableLock)
        {
            if (!s_nameTable.TryGetValue(textureName, out owner))
            {
                return;
            }
        }

        if (!s_instanceTable.TryGetValue(owner, out TextureFrame? frame) || frame is null)
        {
            return;
        }

        IGlSyncPoint? token = syncTokenPtr == 0 ? null : (SyncPointFactory?.Invoke(syncTokenPtr) ?? new PassiveSyncPoint());
        frame.Release(token);
    }

    /// <summary>
    /// Leaves the class-wide tables and frees the textures. Pools call it for frames they drop, so dropped frames
    /// do not hold places in the 100-frame table until the garbage collector finds them; that happens on the thread
    /// that releases the frame (the graph's, for frames it gives back). Once per frame.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        RevokeNativeTexturePtr();
        s_instanceTable.Remove(_instanceId);
        Interlocked.Exchange(ref _glSyncToken, null)?.Dispose();
        OnRelease = null;
        EngineObject.DestroyImmediate(_texture);
        if (_textureBuffer is not null)
        {
            EngineObject.DestroyImmediate(_textureBuffer);
            _textureBuffer = null;
        }
    }

    internal static TextureFormat FormatOf(Texture texture) => texture switch
    {
        Texture2D t => t.Format,
        RenderTexture r => r.Format,
        CameraTexture c => c.Format,
        _ => TextureFormat.RGBA32,
    };

    private void ApplyAndRevoke()
    {
        _texture.Apply();
        RevokeNativeTexturePtr();
    }

    // Without a GPU there is nothing to wait for; the fence only marks that one was handed over.
    private sealed class PassiveSyncPoint : IGlSyncPoint
    {
        public void Wait()
        {
        }

        public void Dispose()
        {
        }
    }
}
