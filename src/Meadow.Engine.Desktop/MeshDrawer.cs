/*
 * Each call to DrawCameras gathers the mesh renderers once, then walks the cameras and passes each
 * visible renderer to Draw. Draw asks Upload for the mesh's GPU chunks, which are rebuilt through
 * Chunk only when the mesh is new or its version has moved, and picks colour, texture and shader
 * for each sub-mesh. The upload table is shared by these steps and owns the GPU copies until
 * Upload replaces them, Sweep finds their mesh dead or Dispose empties it. The constructor makes
 * no GL calls; the default material and lit shader load on the first draw that has a camera.
 */
using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Raylib_cs;
using Material = Meadow.Engine.Graphics.Material;
using Color = Meadow.Engine.Mathematics.Color;

namespace Meadow.Engine.Desktop;

/// <summary>
/// Draws mesh renderers for each enabled camera drawing to the screen. Engine meshes are uploaded per sub-mesh
/// and version; a sub-mesh with more than 65,535 vertices is cut into chunks that each fit 16-bit indices. The
/// engine's world is left-handed (forward +Z), so it is mirrored in x on its way into the right-handed GL view.
/// The colour drawn is the material colour times the renderer's own colour; materials with no shader of their own
/// are lit (<see cref="LitShader"/>), unlit ones draw flat. Main thread (GL context).
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    /// <summary>
    /// With 65,535 vertices the highest local index is 65,534, so the ushort cast in Chunk cannot
    /// wrap.
    /// </summary>
    public const int MaxChunkVertices = 65535;
    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private readonly Dictionary<Meadow.Engine.Graphics.Mesh, (int Version, List<Raylib_cs.Mesh>[] SubMeshes)> _uploads = [];
    private readonly List<Meadow.Engine.Graphics.Mesh> _dead = [];
    private readonly TextureCache _textures;
    private readonly ShaderLibrary _shaders;
    /// <summary>
    /// Its Maps pointer is shared by every copy of this struct, so Draw must set the colour and
    /// texture again for each sub-mesh.
    /// </summary>
    private Raylib_cs.Material _material;
    private Shader _lit;
    private bool _materialLoaded;

    public MeshDrawer(TextureCache textures, ShaderLibrary shaders)
    {
        _textures = textures;
        _shaders = shaders;
    }

    public void DrawCameras(Player player)
    {
        Graphics.Camera[] cameras = Graphics.Camera.AllCameras;
        if (cameras.Length == 0)
        {
            return;
        }

        MeshRenderer[] renderers = player.Scenes.FindAll<MeshRenderer>();
        // The flag is set even when the lit shader fails to load, so a failure is not retried each
        // frame.
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _lit = LoadLit();
            _materialLoaded = true;
        }

        foreach (Graphics.Camera cam in cameras)
        {
            if (cam.TargetTexture is not null || !cam.IsActiveAndEnabled)
            {
                continue;
            }

            Vector3 pos = cam.Transform.Position;
            // Position, target and up are mirrored like the meshes, so both stay in the same
            // space. In orthographic mode Raylib reads FovY as the full view height, hence the
            // doubling: a size of 5 shows 10 units.
            var camera3D = new Camera3D
            {
                Position = Mirror(pos),
                Target = Mirror(pos + cam.Transform.Forward),
                Up = Mirror(cam.Transform.Up),
                FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
                Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
            };
            Raylib.BeginMode3D(camera3D);
            // Mirroring one axis reverses triangle winding, so culling would drop the faces meant
            // to be seen. It is switched on again after each camera.
            Rlgl.DisableBackfaceCulling();
            foreach (MeshRenderer r in renderers)
            {
                // The mask holds one bit per layer: a renderer on layer 3 is drawn only if bit
                // value 8 is set.
                if (r.IsVisible && r.Mesh is { } mesh && (cam.CullingMask & (1 << r.SceneObject.Layer)) != 0)
                {
                    Draw(r, mesh);
                }
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
        }

        Sweep();
    }

    public void Dispose()
    {
        if (_lit.Id != 0)
        {
            Raylib.UnloadShader(_lit);
            _lit = default;
        }

        foreach (var entry in _uploads.Values)
        {
            Unload(entry.SubMeshes);
        }

        _uploads.Clear();
    }

    /// <summary>Cuts a triangle list into chunks of at most <paramref name="maxVertices"/> distinct vertices; each chunk maps its local indices back to the source's.</summary>
    internal static List<(int[] Vertices, ushort[] Indices)> Chunk(ReadOnlySpan<int> indices, int maxVertices = MaxChunkVertices)
    {
        var chunks = new List<(int[], ushort[])>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var local = new List<ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!map.ContainsKey(indices[t + k]))
                {
                    fresh++;
                }
            }

            // The test comes before any vertex of the triangle is added, so a triangle never
            // straddles two chunks. A vertex repeated within one triangle is counted twice, which
            // can only close a chunk early.
            if (verts.Count + fresh > maxVertices)
            {
                chunks.Add((verts.ToArray(), local.ToArray()));
                map.Clear();
                verts.Clear();
                local.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (!map.TryGetValue(src, out int li))
                {
                    li = verts.Count;
                    map[src] = li;
                    verts.Add(src);
                }

                local.Add((ushort)li);
            }
        }

        if (local.Count > 0)
        {
            chunks.Add((verts.ToArray(), local.ToArray()));
        }

        return chunks;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Shader LoadLit()
    {
        Shader shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // Raylib can hand back its default shader when compilation fails. Both cases become Id 0,
        // which Draw and Dispose take to mean there is no lit shader.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return default;
        }

        // The direction is given in engine space, so it is mirrored along with the geometry.
        // Uniforms persist in the program, so setting them once is enough.
        Vector3 light = Mirror(LitShader.TowardLight);
        float ambient = LitShader.Ambient;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), &ambient, ShaderUniformDataType.Float);
        return shader;
    }

    private void Draw(MeshRenderer renderer, Meadow.Engine.Graphics.Mesh mesh)
    {
        List<Raylib_cs.Mesh>[] subMeshes = Upload(mesh);
        // System.Numerics multiplies row vectors, so the mirror on the right applies after the
        // object's own transform. The transpose then puts the translation where Raylib's matrix
        // layout expects it.
        Matrix4x4 world = renderer.Transform.LocalToWorldMatrix * s_mirror;
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        Material[] materials = renderer.SharedMaterials;
        for (int s = 0; s < subMeshes.Length; s++)
        {
            // The last material covers any surplus sub-meshes: with two materials, sub-meshes 1, 2
            // and 3 all use the second.
            Meadow.Engine.Graphics.Material? m = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
            Color color = (m?.Color ?? Color.White) * renderer.Color;
            Raylib_cs.Material rm = _material;
            rm.Maps[0].Color = RaylibRenderer.ToRaylib(color);
            rm.Maps[0].Texture = new Raylib_cs.Texture2D
            {
                Id = m?.MainTexture is { IsAlive: true } tex ? _textures.Resolve(tex) : Rlgl.GetTextureIdDefault(),
                Width = 1,
                Height = 1,
                Mipmaps = 1,
            };
            // A usable registered shader wins. Otherwise the lit shader is used, also for a null
            // material or a name that is unregistered or failed to compile; unlit materials keep
            // the default shader.
            if (m is not null && _shaders.TryGet(m.ShaderName, out Shader shader))
            {
                rm.Shader = shader;
                _shaders.Apply(shader, m, _textures);
            }
            else if (m?.ShaderName != Material.UnlitShader && _lit.Id != 0)
            {
                rm.Shader = _lit;
            }

            foreach (Raylib_cs.Mesh chunk in subMeshes[s])
            {
                Raylib.DrawMesh(chunk, rm, transform);
            }
        }
    }

    private List<Raylib_cs.Mesh>[] Upload(Meadow.Engine.Graphics.Mesh mesh)
    {
        if (_uploads.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry.SubMeshes;
        }

        // The entry is present but out of date, so its old buffers are released before new ones
        // are built. For a mesh not seen before, the lookup leaves SubMeshes null.
        if (entry.SubMeshes is not null)
        {
            Unload(entry.SubMeshes);
        }

        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uvs = mesh.UvSpan;
        ReadOnlySpan<Color> colors = mesh.ColorSpan;
        var result = new List<Raylib_cs.Mesh>[mesh.SubMeshCount];
        for (int s = 0; s < result.Length; s++)
        {
            result[s] = [];
            foreach ((int[] vertices, ushort[] indices) in Chunk(mesh.GetIndexSpan(s)))
            {
                var m = new Raylib_cs.Mesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
                // These arrays come from Raylib's allocator because UnloadMesh later frees them
                // itself; managed memory would not do here.
                m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
                m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Length * 2 * sizeof(float)));
                m.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
                m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4));
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
                for (int i = 0; i < vertices.Length; i++)
                {
                    int src = vertices[i];
                    Vector3 p = positions[src];
                    m.Vertices[i * 3] = p.X;
                    m.Vertices[i * 3 + 1] = p.Y;
                    m.Vertices[i * 3 + 2] = p.Z;
                    // Normals, uvs and colours may be shorter than the positions or empty; missing
                    // entries become straight up, zero and white.
                    Vector3 n = src < normals.Length ? normals[src] : Vector3.UnitY;
                    m.Normals[i * 3] = n.X;
                    m.Normals[i * 3 + 1] = n.Y;
                    m.Normals[i * 3 + 2] = n.Z;
                    Vector2 uv = src < uvs.Length ? uvs[src] : Vector2.Zero;
                    m.TexCoords[i * 2] = uv.X;
                    m.TexCoords[i * 2 + 1] = uv.Y;
                    Color32 c = src < colors.Length ? colors[src] : new Color32(255, 255, 255, 255);
                    m.Colors[i * 4] = c.R;
                    m.Colors[i * 4 + 1] = c.G;
                    m.Colors[i * 4 + 2] = c.B;
                    m.Colors[i * 4 + 3] = c.A;
                }

                for (int i = 0; i < indices.Length; i++)
                {
                    m.Indices[i] = indices[i];
                }

                // UploadMesh writes the GPU buffer ids into the struct, so the struct is stored
                // only afterwards; a copy taken earlier would lack them.
                Raylib.UploadMesh(ref m, false);
                result[s].Add(m);
            }
        }

        _uploads[mesh] = (mesh.Version, result);
        return result;
    }

    /// <summary>
    /// Dead meshes are listed first and removed afterwards, so the table is not changed while it is
    /// being enumerated. Clearing the list also lets go of the mesh references.
    /// </summary>
    private void Sweep()
    {
        foreach (var pair in _uploads)
        {
            if (!pair.Key.IsAlive)
            {
                _dead.Add(pair.Key);
            }
        }

        foreach (Meadow.Engine.Graphics.Mesh m in _dead)
        {
            Unload(_uploads[m].SubMeshes);
            _uploads.Remove(m);
        }

        _dead.Clear();
    }

    /// <summary>
    /// Frees both the GPU buffers and the arrays behind them. The caller must then drop or replace
    /// the lists, since their structs still hold the old ids and pointers.
    /// </summary>
    private static void Unload(List<Raylib_cs.Mesh>[] subMeshes)
    {
        foreach (List<Raylib_cs.Mesh> list in subMeshes)
        {
            foreach (Raylib_cs.Mesh m in list)
            {
                Raylib.UnloadMesh(m);
            }
        }
    }
}
