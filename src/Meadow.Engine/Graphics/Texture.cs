using System.Numerics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Graphics data tour: textures live on the CPU (<see cref="Texture2D"/>, <see cref="RenderTexture"/>) with rows
/// stored bottom row first; the GPU backend mirrors them. The backend keeps whatever it uploads in
/// <see cref="NativeHandle"/> and re-uploads when <see cref="Version"/> moves past what it last saw. Sprites,
/// materials and meshes are plain data on top; <see cref="TextureCopy"/> holds the CPU copy, blit and convert
/// operations. Texture calls may come from any thread, but one texture must not be used from two threads at once.
/// </summary>
public abstract class Texture : EngineObject
{
    private int _version;

    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public int AnisoLevel { get; set; } = 1;

    /// <summary>One over the size: the size of a texel in normalised coordinates.</summary>
    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    /// <summary>Grows each time the pixels change in a way the GPU copy must follow (apply, copy, blit, resize).</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>
    /// The backend's own object for this texture (a GPU texture, say); null until the backend fills it. When it is
    /// <see cref="IDisposable"/> it is disposed on destroy, so a backend that must free on its own thread queues there.
    /// </summary>
    public object? NativeHandle { get; set; }

    /// <summary>A native id the backend may set (a GL texture name, say); 0 when none is known.</summary>
    public nint NativeId { get; set; }

    /// <summary>The native id, or this texture's instance id while no backend has given one, so it is never 0.</summary>
    public nint GetNativeTexturePtr() => NativeId != 0 ? NativeId : InstanceId;

    /// <summary>The CPU pixels behind this texture, or null for textures that keep none (camera or video frames may override).</summary>
    internal virtual PixelBuffer? CpuPixels => null;

    /// <summary>Marks the pixels changed for the GPU copy.</summary>
    protected internal void BumpVersion() => Interlocked.Increment(ref _version);

    protected override void OnTeardown()
    {
        object? handle = NativeHandle;
        NativeHandle = null;
        NativeId = 0;
        (handle as IDisposable)?.Dispose();
    }
}
