using System.Runtime.InteropServices;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Raylib_cs;

namespace Meadow.Engine.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again whenever a texture's version changes (after
/// Apply); an unchanged texture costs one lookup, and a texture of the same size is updated in place. GPU rows
/// keep the engine's bottom-first order, so RGBA32 pixels go up as they are, with no copy (other formats are
/// converted once, <see cref="TextureUpload"/>); an engine uv is then the GL texture coordinate as it stands,
/// while Raylib's own top-first textures (the font atlas) are drawn with v flipped. Destroyed textures are
/// released on the next sweep. Main thread (GL context).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Meadow.Engine.Graphics.Texture, (Raylib_cs.Texture2D Gpu, int Version)> _entries = [];
    private readonly List<Meadow.Engine.Graphics.Texture> _dead = [];
    private byte[] _scratch = [];

    /// <summary>The GL id of <paramref name="texture"/>'s GPU copy, uploading when needed; the white texture when it has no pixels.</summary>
    public uint Resolve(Meadow.Engine.Graphics.Texture texture)
    {
        PixelBuffer? pixels = texture.CpuPixels;
        if (pixels is null || pixels.Width <= 0 || pixels.Height <= 0)
        {
            return Rlgl.GetTextureIdDefault();
        }

        int version = texture.Version;
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == version)
        {
            return entry.Gpu.Id;
        }

        int w = pixels.Width;
        int h = pixels.Height;
        byte[] rgba = pixels.Data;
        if (pixels.Format != TextureFormat.RGBA32)
        {
            int needed = w * h * 4;
            if (_scratch.Length < needed)
            {
                _scratch = GC.AllocateUninitializedArray<byte>(needed);
            }

            TextureUpload.ToRgba(pixels.Data, w, h, pixels.Format, _scratch);
            rgba = _scratch;
        }

        Raylib_cs.Texture2D gpu;
        fixed (byte* p = rgba)
        {
            if (entry.Gpu.Id != 0 && entry.Gpu.Width == w && entry.Gpu.Height == h)
            {
                gpu = entry.Gpu;
                Raylib.UpdateTexture(gpu, p);
            }
            else
            {
                if (entry.Gpu.Id != 0)
                {
                    Raylib.UnloadTexture(entry.Gpu);
                }

                var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        _entries[texture] = (gpu, version);
        return gpu.Id;
    }

    /// <summary>How many textures have a GPU copy.</summary>
    public int Count => _entries.Count;

    /// <summary>Releases the GPU copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var pair in _entries)
        {
            if (!pair.Key.IsAlive)
            {
                _dead.Add(pair.Key);
            }
        }

        foreach (Meadow.Engine.Graphics.Texture t in _dead)
        {
            Raylib.UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }

        _dead.Clear();
    }

    public void Dispose()
    {
        foreach (var pair in _entries)
        {
            Raylib.UnloadTexture(pair.Value.Gpu);
        }

        _entries.Clear();
    }
}
