using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// A shader name plus named values (colours, floats, ints, vectors, textures with scale and offset) and keywords.
/// Values are set by name or by <see cref="ShaderProperty"/> id; the backend reads them when drawing.
/// Main thread; plain data.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// The shader used when none is named: textured and tinted by <see cref="Color"/>; on meshes lit by one
    /// directional light with ambient, on UI drawn as it is.
    /// </summary>
    public const string DefaultShader = "Meadow/Standard";

    /// <summary>Textured and tinted by <see cref="Color"/>, without light, on meshes too.</summary>
    public const string UnlitShader = "Meadow/Unlit";

    private readonly Dictionary<int, object> _values = [];
    private readonly Dictionary<int, (Vector2 Scale, Vector2 Offset)> _textureTransforms = [];
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string shaderName = DefaultShader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ShaderName = shaderName;
        Name = string.Empty;
    }

    /// <summary>A copy of <paramref name="source"/>: shader, values and keywords (textures are shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        CopyPropertiesFrom(source);
    }

    public string ShaderName { get; set; }

    /// <summary>Draw order bucket; lower draws first. 2000 is opaque geometry, 3000 transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Grows on every change so the backend can cache what it derives from the values.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(ShaderProperty.MainTexture);
        set => SetTexture(ShaderProperty.MainTexture, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(ShaderProperty.MainTexture);
        set => SetTextureScale(ShaderProperty.MainTexture, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(ShaderProperty.MainTexture);
        set => SetTextureOffset(ShaderProperty.MainTexture, value);
    }

    public IReadOnlyCollection<string> Keywords => _keywords;

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool HasProperty(int id) => _values.ContainsKey(id);

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);

    public void SetColor(int id, Color value) => Set(id, value);

    /// <summary>The colour under <paramref name="id"/>; white when unset.</summary>
    public Color GetColor(int id) => _values.TryGetValue(id, out object? v) && v is Color c ? c : Color.White;

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Set(id, value);

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => _values.TryGetValue(id, out object? v) ? v switch
    {
        float f => f,
        int i => i,
        _ => 0f,
    } : 0f;

    public void SetInt(string name, int value) => SetInt(ShaderProperty.ToId(name), value);

    public void SetInt(int id, int value) => Set(id, value);

    public int GetInt(string name) => GetInt(ShaderProperty.ToId(name));

    public int GetInt(int id) => _values.TryGetValue(id, out object? v) ? v switch
    {
        int i => i,
        float f => (int)f,
        _ => 0,
    } : 0;

    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, value);

    public Vector4 GetVector(string name) => GetVector(ShaderProperty.ToId(name));

    public Vector4 GetVector(int id) => _values.TryGetValue(id, out object? v) ? v switch
    {
        Vector4 x => x,
        Color c => c,
        _ => Vector4.Zero,
    } : Vector4.Zero;

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(ShaderProperty.ToId(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Set(id, value);

    public Matrix4x4 GetMatrix(string name) => GetMatrix(ShaderProperty.ToId(name));

    public Matrix4x4 GetMatrix(int id) => _values.TryGetValue(id, out object? v) && v is Matrix4x4 m ? m : Matrix4x4.Identity;

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        if (value is null)
        {
            _values.Remove(id);
            Version++;
            return;
        }

        Set(id, value);
    }

    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));

    /// <summary>The texture under <paramref name="id"/>; null when unset or destroyed.</summary>
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out object? v) && v is Texture t && t.IsAlive ? t : null;

    public void SetTextureScale(int id, Vector2 scale)
    {
        _textureTransforms[id] = (scale, GetTextureOffset(id));
        Version++;
    }

    public Vector2 GetTextureScale(int id) => _textureTransforms.TryGetValue(id, out var t) ? t.Scale : Vector2.One;

    public void SetTextureOffset(int id, Vector2 offset)
    {
        _textureTransforms[id] = (GetTextureScale(id), offset);
        Version++;
    }

    public Vector2 GetTextureOffset(int id) => _textureTransforms.TryGetValue(id, out var t) ? t.Offset : Vector2.Zero;

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The ids of every value set, for the backend.</summary>
    public IEnumerable<int> PropertyIds => _values.Keys;

    /// <summary>The raw value under <paramref name="id"/> (a Color, float, int, Vector4 or Texture), or null.</summary>
    public object? GetValue(int id) => _values.GetValueOrDefault(id);

    /// <summary>Copies every value, texture transform and keyword of <paramref name="source"/> over this material's.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _values.Clear();
        _textureTransforms.Clear();
        _keywords.Clear();
        foreach (KeyValuePair<int, object> pair in source._values)
        {
            _values[pair.Key] = pair.Value;
        }

        foreach (KeyValuePair<int, (Vector2, Vector2)> pair in source._textureTransforms)
        {
            _textureTransforms[pair.Key] = pair.Value;
        }

        _keywords.UnionWith(source._keywords);
        Version++;
    }

    private void Set(int id, object value)
    {
        _values[id] = value;
        Version++;
    }
}
