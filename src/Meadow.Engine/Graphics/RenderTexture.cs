using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// A texture that is drawn into rather than filled pixel by pixel. Headless, its pixels live on the CPU
/// (rows bottom first) and are written by <see cref="TextureCopy.Blit(Texture, RenderTexture)"/> and the copy
/// operations; the backend may draw into its GPU copy instead. <see cref="Active"/> is the target that
/// <see cref="Texture2D.ReadPixels"/> reads, kept per flow like the current player.
/// Temporaries come from a pool keyed by size, depth and format.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly AsyncLocal<RenderTexture?> s_active = new();
    private static readonly List<RenderTexture> s_free = [];
    private static readonly Lock s_poolLock = new();
    private readonly PixelBuffer _pixels;

    public RenderTexture(int width, int height, int depth = 0, TextureFormat format = TextureFormat.RGBA32)
    {
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits are 0, 16, 24 or 32.");
        }

        _pixels = new PixelBuffer(width, height, format);
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width => _pixels.Width;

    public override int Height => _pixels.Height;

    public TextureFormat Format => _pixels.Format;

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>True while handed out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    internal PixelBuffer Pixels => _pixels;

    internal override PixelBuffer? CpuPixels => IsAlive ? _pixels : null;

    /// <summary>The render target of the current flow; null for the screen.</summary>
    public static RenderTexture? Active
    {
        get => s_active.Value;
        set => s_active.Value = value;
    }

    /// <summary>Clears to <paramref name="color"/>.</summary>
    public void Clear(Color32 color)
    {
        int count = Width * Height;
        for (int i = 0; i < count; i++)
        {
            _pixels.Write(i, color);
        }

        BumpVersion();
    }

    internal void MarkChanged() => BumpVersion();

    /// <summary>A render texture from the pool, or a new one; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, TextureFormat format = TextureFormat.RGBA32)
    {
        lock (s_poolLock)
        {
            for (int i = s_free.Count - 1; i >= 0; i--)
            {
                RenderTexture candidate = s_free[i];
                if (!candidate.IsAlive)
                {
                    s_free.RemoveAt(i);
                    continue;
                }

                if (candidate.Width == width && candidate.Height == height && candidate.Depth == depth && candidate.Format == format)
                {
                    s_free.RemoveAt(i);
                    candidate.IsTemporary = true;
                    return candidate;
                }
            }
        }

        return new RenderTexture(width, height, depth, format) { IsTemporary = true, Name = "TempBuffer" };
    }

    /// <summary>Returns a temporary to the pool. Releasing twice, or a texture not from the pool, is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary)
        {
            return;
        }

        texture.IsTemporary = false;
        if (ReferenceEquals(Active, texture))
        {
            Active = null;
        }

        if (!texture.IsAlive)
        {
            return;
        }

        lock (s_poolLock)
        {
            s_free.Add(texture);
        }
    }

    /// <summary>Destroys every pooled temporary that is not handed out.</summary>
    public static void ReleaseUnusedTemporaries()
    {
        RenderTexture[] free;
        lock (s_poolLock)
        {
            free = [.. s_free];
            s_free.Clear();
        }

        foreach (RenderTexture texture in free)
        {
            DestroyImmediate(texture);
        }
    }

    protected override void OnTeardown()
    {
        lock (s_poolLock)
        {
            s_free.Remove(this);
        }

        base.OnTeardown();
    }
}
