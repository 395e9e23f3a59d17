namespace Meadow.Engine.UI;

/// <summary>
/// Collects the vertices and triangles of one UI graphic while its mesh is rebuilt; mesh effects read and replace
/// them. Reused between graphics, so its storage does not grow per rebuild. Main thread only.
/// </summary>
public sealed class MeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[64];
    private int[] _indices = new int[96];
    private int _vertexCount;
    private int _indexCount;

    public int VertexCount => _vertexCount;

    public int IndexCount => _indexCount;

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void AddVertex(in UIVertex vertex)
    {
        if (_vertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[_vertexCount++] = vertex;
    }

    public void AddVertex(System.Numerics.Vector3 position, Mathematics.Color32 color, System.Numerics.Vector2 uv) =>
        AddVertex(UIVertex.Create(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)_vertexCount || (uint)b >= (uint)_vertexCount || (uint)c >= (uint)_vertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers past the {_vertexCount} vertices.");
        }

        if (_indexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    /// <summary>Adds four vertices (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int start = _vertexCount;
        AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index)
    {
        if ((uint)index >= (uint)_vertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _vertices[index];
    }

    public void SetVertex(int index, in UIVertex vertex)
    {
        if ((uint)index >= (uint)_vertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        _vertices[index] = vertex;
    }

    /// <summary>Writes the mesh as a plain triangle list (three vertices a triangle, in triangle order) into <paramref name="stream"/>.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (int i = 0; i < _indexCount; i++)
        {
            stream.Add(_vertices[_indices[i]]);
        }
    }

    /// <summary>Appends a triangle list (three vertices a triangle); a trailing partial triangle is ignored.</summary>
    public void AddTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int whole = stream.Count - stream.Count % 3;
        for (int i = 0; i < whole; i += 3)
        {
            int start = _vertexCount;
            AddVertex(stream[i]);
            AddVertex(stream[i + 1]);
            AddVertex(stream[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }
}
