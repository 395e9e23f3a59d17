using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Raylib_cs;
using Material = Meadow.Engine.Graphics.Material;

namespace Meadow.Engine.Desktop;

/// <summary>
/// GLSL 330 shaders by material shader name. A registered shader is compiled on first use; a material's values are
/// set as uniforms of the same name, looked up once per shader and property id (floats, ints, vectors, colours as
/// vec4, textures as samplers). Vertex inputs follow Raylib: vertexPosition, vertexTexCoord, vertexNormal,
/// vertexColor; uniforms mvp, matModel, colDiffuse and texture0 are set by the backend. Materials naming an
/// unregistered shader draw with the default one. Main thread (GL context).
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, (string Vertex, string Fragment)> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint Shader, int Id), int> _locations = [];
    private readonly Logger _log;

    internal ShaderLibrary(Logger log)
    {
        _log = log;
    }

    /// <summary>Registers (or replaces) the GLSL 330 sources of <paramref name="name"/>.</summary>
    public void Register(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sources[name] = (vertexSource, fragmentSource);
        if (_loaded.Remove(name, out Shader old))
        {
            Raylib.UnloadShader(old);
        }

        _failed.Remove(name);
    }

    public bool IsRegistered(string name) => _sources.ContainsKey(name);

    internal bool TryGet(string name, out Shader shader)
    {
        if (_loaded.TryGetValue(name, out shader))
        {
            return true;
        }

        if (!_sources.TryGetValue(name, out var src) || _failed.Contains(name))
        {
            return false;
        }

        shader = Raylib.LoadShaderFromMemory(src.Vertex, src.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed.Add(name);
            _log.Error($"Shader {name} did not compile; its materials draw with the default shader.");
            return false;
        }

        _loaded[name] = shader;
        return true;
    }

    /// <summary>Starts drawing 2D with <paramref name="material"/>'s shader; false (nothing started) for the default shader.</summary>
    internal bool Begin(Material material, TextureCache textures)
    {
        if (!TryGet(material.ShaderName, out Shader shader))
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Apply(shader, material, textures);
        return true;
    }

    /// <summary>Sets every value of <paramref name="material"/> as a uniform of <paramref name="shader"/>.</summary>
    internal unsafe void Apply(Shader shader, Material material, TextureCache textures)
    {
        foreach (int id in material.PropertyIds)
        {
            int loc = Location(shader, id);
            if (loc < 0)
            {
                continue;
            }

            switch (material.GetValue(id))
            {
                case float f:
                    Raylib.SetShaderValue(shader, loc, &f, ShaderUniformDataType.Float);
                    break;
                case int i:
                    Raylib.SetShaderValue(shader, loc, &i, ShaderUniformDataType.Int);
                    break;
                case Vector4 v:
                    Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
                    break;
                case Mathematics.Color c:
                    Vector4 cv = c;
                    Raylib.SetShaderValue(shader, loc, &cv, ShaderUniformDataType.Vec4);
                    break;
                case Matrix4x4 m:
                    Raylib.SetShaderValueMatrix(shader, loc, Matrix4x4.Transpose(m));
                    break;
                case Meadow.Engine.Graphics.Texture t when t.IsAlive:
                    Raylib.SetShaderValueTexture(shader, loc, new Raylib_cs.Texture2D { Id = textures.Resolve(t), Width = t.Width, Height = t.Height, Mipmaps = 1 });
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (Shader s in _loaded.Values)
        {
            Raylib.UnloadShader(s);
        }

        _loaded.Clear();
    }

    private int Location(Shader shader, int id)
    {
        if (_locations.TryGetValue((shader.Id, id), out int loc))
        {
            return loc;
        }

        string? name = ShaderProperty.NameOf(id);
        loc = name is null ? -1 : Raylib.GetShaderLocation(shader, name);
        _locations[(shader.Id, id)] = loc;
        return loc;
    }
}
