using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;
using Raylib_cs;
using Color = Meadow.Engine.Mathematics.Color;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Draws a frame into the window: clears to the main camera's colour, draws the 3D mesh renderers of each camera
/// (<see cref="MeshDrawer"/>), then the UI draw list batch by batch (texture, material shader and clip), and
/// takes a requested screenshot before the buffers swap. Keeps the player's screen size current. Main thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly MeshDrawer _meshes;
    private readonly ShaderLibrary _shaders;
    private string? _screenshotPath;

    internal RaylibRenderer(ShaderLibrary shaders)
    {
        _shaders = shaders;
        _meshes = new MeshDrawer(_textures, shaders);
    }

    public int FramesRendered { get; private set; }

    /// <summary>How many engine textures have a GPU copy now.</summary>
    internal int GpuTextureCount => _textures.Count;

    /// <summary>Written after the frame that takes it.</summary>
    public string? LastScreenshotPath { get; private set; }

    /// <summary>Takes a PNG of the next rendered frame.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = path;
    }

    public void Render(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        Raylib.BeginDrawing();
        try
        {
            Graphics.Camera? main = Graphics.Camera.Main;
            Color clear = main?.ClearColor ?? new Color(0.1f, 0.1f, 0.12f, 1f);
            Raylib.ClearBackground(ToRaylib(clear));
            _meshes.DrawCameras(player);
            DrawUi(UiSystem.For(player).BuildDrawList(), Raylib.GetScreenHeight());
            if (_screenshotPath is not null)
            {
                string path = _screenshotPath;
                _screenshotPath = null;
                try
                {
                    Screenshot.WritePng(path);
                    LastScreenshotPath = path;
                    player.Logger.Info($"Screenshot written to {path}");
                }
                catch (IOException e)
                {
                    player.Logger.Error($"Screenshot {path} failed: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }

        FramesRendered++;
        _textures.Sweep();
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            player.Screen.SetSize(w, h);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    private void DrawUi(UiDrawList list, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ReadOnlySpan<UiDrawVertex> vertices = list.Vertices;
        ReadOnlySpan<int> indices = list.Indices;
        foreach (ref readonly UiDrawBatch batch in list.Batches)
        {
            if (batch.Clipped)
            {
                Rect c = batch.Clip;
                int x = (int)MathF.Floor(c.XMin);
                int y = (int)MathF.Floor(screenHeight - c.YMax);
                Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Width)), Math.Max(0, (int)MathF.Ceiling(c.Height)));
            }

            bool shaded = batch.Material is { } m && _shaders.Begin(m, _textures);
            uint texture = ResolveTexture(batch.Texture);

            // Engine textures sit on the GPU bottom row first, as their uvs count; Raylib's own are top row first.
            bool topRowFirst = batch.Texture is not Graphics.Texture;

            // Begin with a new mode resets the draw's texture, and a texture change on a busy draw keeps a stale mode:
            // so flush, then Begin, then SetTexture.
            Rlgl.DrawRenderBatchActive();
            const int ChunkTriangles = 512;
            for (int start = 0; start < batch.IndexCount; start += ChunkTriangles * 3)
            {
                int count = Math.Min(ChunkTriangles * 3, batch.IndexCount - start);
                Rlgl.CheckRenderBatchLimit(count);
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (int i = 0; i < count; i++)
                {
                    UiDrawVertex v = vertices[indices[batch.IndexStart + start + i]];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, topRowFirst ? 1f - v.Uv.Y : v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
            }

            if (shaded)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            }

            if (batch.Clipped)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private uint ResolveTexture(object? texture) => texture switch
    {
        FontAtlasTexture atlas => atlas.Texture.Id,
        Graphics.Texture t when t.IsAlive => _textures.Resolve(t),
        _ => Rlgl.GetTextureIdDefault(),
    };
}
