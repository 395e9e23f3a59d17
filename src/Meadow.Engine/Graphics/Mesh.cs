/*
 * Holds triangle geometry in managed arrays, checks it on the way in and derives bounds, normals
 * and tangents from it. Positions come first: SetVertices fixes the vertex count that
 * CheckAttribute and CheckIndices test later data against. RecalculateTangents reads uv and
 * normals, so both must be set or computed before it. Changes put new arrays in place of the old
 * ones and count up the version through Changed. CombineMeshes builds its whole result in locals
 * before storing it here, and OnTeardown empties the data and disposes the backend's handle.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Graphics;

/// <summary>
/// Triangle geometry on the CPU: vertex positions with optional normals, tangents, two uv sets and colours
/// (every attribute array is empty or one entry per vertex), and one or more sub-meshes of triangle indices
/// (each drawn with its own material). Indices are 16-bit by default; set <see cref="IndexFormat"/> to
/// <see cref="Graphics.IndexFormat.UInt32"/> for meshes past 65,536 vertices. Array properties return copies;
/// the span views do not. Any change bumps <see cref="Version"/>, which the backend watches. Main thread.
/// </summary>
public sealed class Mesh : EngineObject, IDisposable
{
    /// <summary>
    /// The largest index 16 bits can hold, 65,535. A mesh of 65,536 vertices still fits, because
    /// its last index is one less than its count.
    /// </summary>
    private const int MaxUInt16Index = ushort.MaxValue;

    /// <summary>
    /// One index array per sub-mesh, starting with a single empty one. Each array's length is a
    /// multiple of 3 and its indices point into _vertices; code that shortens _vertices has to keep
    /// that true, because the recalculation loops index without checking.
    /// </summary>
    private readonly List<int[]> _subMeshes = [[]];
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    /// <summary>
    /// Only a limit on index values: indices are held as int in either format, so changing it
    /// converts nothing here.
    /// </summary>
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private int _version;

    public Mesh()
    {
        Name = string.Empty;
    }

    public Mesh(string name)
    {
        Name = name;
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Grows on every change.</summary>
    public int Version => _version;

    /// <summary>The backend's own object for this mesh; disposed on destroy when it is <see cref="IDisposable"/>.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// Covers all vertices, whether or not a triangle uses them. A value set by hand lasts until
    /// the next recalculation, which SetVertices, Triangles, CombineMeshes and, by default,
    /// SetTriangles trigger.
    /// </summary>
    public Bounds Bounds { get; set; }

    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            // Only narrowing can fail, so only then are the indices scanned. The throw comes
            // before the assignment and leaves the old format in force.
            if (value == IndexFormat.UInt16)
            {
                foreach (int[] indices in _subMeshes)
                {
                    if (MaxIndex(indices) > MaxUInt16Index)
                    {
                        throw new InvalidOperationException($"Mesh '{Name}' has indices past 65,535 and cannot use 16-bit indices.");
                    }
                }
            }

            _indexFormat = value;
            Changed();
        }
    }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        // A null array converts to an empty span, so assigning null asks for zero vertices, which
        // SetVertices refuses while triangles remain.
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckAttribute<Vector3>(value, nameof(Normals));
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set => _tangents = CheckAttribute<Vector4>(value, nameof(Tangents));
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CheckAttribute<Vector2>(value, nameof(Uv));
    }

    public Vector2[] Uv2
    {
        get => (Vector2[])_uv2.Clone();
        set => _uv2 = CheckAttribute<Vector2>(value, nameof(Uv2));
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckAttribute<Color>(value, nameof(Colors));
    }

    /// <summary>
    /// Colours are stored only as Color. This property converts every entry on each read and write,
    /// so ColorSpan is the cheaper way to read them.
    /// </summary>
    public Color32[] Colors32
    {
        get
        {
            var result = new Color32[_colors.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = _colors[i];
            }

            return result;
        }

        set
        {
            value ??= [];
            var colors = new Color[value.Length];
            for (int i = 0; i < colors.Length; i++)
            {
                colors[i] = value[i];
            }

            _colors = CheckAttribute<Color>(colors, nameof(Colors32));
        }
    }

    /// <summary>
    /// The spans look straight at the current arrays. As setters swap in new arrays, a span taken
    /// before a change keeps showing the old data; fetch it again afterwards.
    /// </summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector4> TangentSpan => _tangents;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Vector2> Uv2Span => _uv2;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>The indices of one sub-mesh without copying.</summary>
    public ReadOnlySpan<int> GetIndexSpan(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    /// <summary>All sub-meshes' triangles in order; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>(TotalIndexCount());
            foreach (int[] indices in _subMeshes)
            {
                all.AddRange(indices);
            }

            return [.. all];
        }

        set
        {
            // Checking comes before clearing, so rejected indices leave the existing sub-meshes in
            // place.
            int[] checkedIndices = CheckIndices(value ?? [], nameof(Triangles));
            _subMeshes.Clear();
            _subMeshes.Add(checkedIndices);
            RecalculateBounds();
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Shrinking drops sub-meshes from the end together with their triangles; growing
            // appends empty ones. Zero is accepted and leaves no sub-mesh at all.
            while (_subMeshes.Count > value)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }

            Changed();
        }
    }

    /// <summary>Replaces the positions. A new count drops attributes of the old count; triangles must still fit.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        // With an unchanged count the triangles still fit and the attributes are kept, so moved
        // vertices retain their former normals and tangents until those are recalculated. With a
        // new count, triangles are checked before anything is dropped, so a throw leaves the mesh
        // as it was. For example, a quad with highest index 3 refuses 3 vertices, but accepts 5
        // and loses its attributes.
        if (vertices.Length != _vertices.Length)
        {
            foreach (int[] indices in _subMeshes)
            {
                if (indices.Length > 0 && MaxIndex(indices) >= vertices.Length)
                {
                    throw new InvalidOperationException(
                        $"Mesh '{Name}': {vertices.Length} vertices are too few for its triangles; clear the mesh or set triangles first.");
                }
            }

            _normals = DropIfMismatched(_normals, vertices.Length);
            _tangents = DropIfMismatched(_tangents, vertices.Length);
            _uv = DropIfMismatched(_uv, vertices.Length);
            _uv2 = DropIfMismatched(_uv2, vertices.Length);
            _colors = DropIfMismatched(_colors, vertices.Length);
        }

        _vertices = vertices.ToArray();
        RecalculateBounds();
        Changed();
    }

    /// <summary>
    /// Refills the caller's list, discarding what it held, so one list can be reused without
    /// allocating a new array on each call.
    /// </summary>
    public void GetVertices(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(_vertices);
    }

    /// <summary>
    /// Replaces one sub-mesh with a checked copy of the indices and leaves the others alone. Pass
    /// false for calculateBounds to keep bounds set by hand or to skip the pass over the vertices.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        if (subMesh < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, "Sub-mesh index must not be negative.");
        }

        int[] checkedIndices = CheckIndices(triangles.ToArray(), nameof(triangles));
        // Fills any gap with empty sub-meshes. On a new mesh, setting sub-mesh 2 gives three, with
        // 0 and 1 empty. This runs after the check, so bad indices do not grow the list.
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }

        _subMeshes[subMesh] = checkedIndices;
        if (calculateBounds)
        {
            RecalculateBounds();
        }

        Changed();
    }

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[CheckSubMesh(subMesh)].Clone();

    public int GetIndexCount(int subMesh) => _subMeshes[CheckSubMesh(subMesh)].Length;

    /// <summary>Where a sub-mesh starts in <see cref="Triangles"/>.</summary>
    public int GetIndexStart(int subMesh)
    {
        CheckSubMesh(subMesh);
        // Adds up the lengths of the sub-meshes before this one. With lengths 6, 3 and 9, sub-mesh
        // 2 starts at 9.
        int start = 0;
        for (int i = 0; i < subMesh; i++)
        {
            start += _subMeshes[i].Length;
        }

        return start;
    }

    /// <summary>Empties the mesh. Sub-meshes stay as many (empty) when <paramref name="keepVertexLayout"/> is set.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        // SubMeshCount may have been set to zero, so the maximum restores at least one sub-mesh.
        // The index format is kept in both cases.
        int count = keepVertexLayout ? Math.Max(1, _subMeshes.Count) : 1;
        _subMeshes.Clear();
        for (int i = 0; i < count; i++)
        {
            _subMeshes.Add([]);
        }

        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        Bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            // There is no first vertex to start from, so an empty mesh gets default bounds.
            Bounds = default;
            return;
        }

        // Starting from a real vertex instead of zero keeps the origin out of the box when the
        // mesh lies away from it.
        Vector3 min = _vertices[0];
        Vector3 max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var bounds = default(Bounds);
        bounds.SetMinMax(min, max);
        Bounds = bounds;
    }

    /// <summary>Per-vertex normals from the area-weighted normals of the triangles that use each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (int[] indices in _subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i];
                int b = indices[i + 1];
                int c = indices[i + 2];
                // The cross product is left unnormalised because its length is twice the
                // triangle's area, which gives the weighting. Corners (0,0,0), (0,1,0), (1,0,0)
                // give (0,0,-1), of length 1 for an area of 0.5. Swapping two corners would
                // reverse the direction.
                Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            // Vertices that no triangle uses, or whose face normals cancel out, have no direction;
            // they get zero where a division would give NaN.
            normals[i] = length > 1e-20f ? normals[i] / length : Vector3.Zero;
        }

        _normals = normals;
        Changed();
    }

    /// <summary>Tangents from positions, normals and the first uv set; needs both.</summary>
    public void RecalculateTangents()
    {
        if (_uv.Length != _vertices.Length || _normals.Length != _vertices.Length)
        {
            throw new InvalidOperationException($"Mesh '{Name}' needs normals and uv to compute tangents.");
        }

        var tan = new Vector3[_vertices.Length];
        var bitan = new Vector3[_vertices.Length];
        foreach (int[] indices in _subMeshes)
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i];
                int b = indices[i + 1];
                int c = indices[i + 2];
                Vector3 e1 = _vertices[b] - _vertices[a];
                Vector3 e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a];
                Vector2 d2 = _uv[c] - _uv[a];
                // Each edge equals its u change times the tangent plus its v change times the
                // bitangent. The two edges give two such equations, and this is their determinant.
                // It is near zero when the uv triangle has no area; such a triangle is skipped, as
                // dividing would swamp the sums of its vertices.
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-20f)
                {
                    continue;
                }

                float r = 1f / det;
                // Solves the two equations. With edges (1,0,0) and (0,1,0) and uv changes (1,0)
                // and (0,1), the determinant is 1, t is (1,0,0) and bt is (0,1,0). If the second
                // uv change is (0,-1), t stays the same and bt becomes (0,-1,0).
                Vector3 t = (e1 * d2.Y - e2 * d1.Y) * r;
                Vector3 bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t;
                tan[b] += t;
                tan[c] += t;
                bitan[a] += bt;
                bitan[b] += bt;
                bitan[c] += bt;
            }
        }

        var tangents = new Vector4[_vertices.Length];
        for (int i = 0; i < tangents.Length; i++)
        {
            Vector3 n = _normals[i];
            // Removes the part of the summed tangent that runs along the normal, so the two are
            // perpendicular. If nothing is left, as when every triangle at the vertex was skipped,
            // the X axis stands in.
            Vector3 t = tan[i] - n * Vector3.Dot(n, tan[i]);
            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
            // The sign lets a reader rebuild the bitangent as cross(n, t) times w. With normal
            // (0,0,1) and tangent (1,0,0) the cross product is (0,1,0), so a summed bitangent of
            // (0,-1,0), from mirrored uv, gives -1.
            float w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }

        _tangents = tangents;
        Changed();
    }

    /// <summary>
    /// Replaces this mesh with the merge of <paramref name="combine"/>: each entry brings all vertices of its mesh
    /// (moved by its matrix when <paramref name="useMatrices"/>) and the triangles of its sub-mesh. With
    /// <paramref name="mergeSubMeshes"/> the result has one sub-mesh, otherwise one per entry. Mirroring matrices
    /// keep triangles facing outward. A result past 65,536 vertices switches this mesh to 32-bit indices.
    /// </summary>
    public void CombineMeshes(ReadOnlySpan<CombineInstance> combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        // The first pass checks every entry and adds up sizes before anything is written, so a bad
        // entry leaves this mesh unchanged. An attribute that any source has is given to the whole
        // result.
        int vertexCount = 0;
        bool hasNormals = false, hasTangents = false, hasUv = false, hasUv2 = false, hasColors = false;
        for (int e = 0; e < combine.Length; e++)
        {
            Mesh mesh = combine[e].Mesh ?? throw new ArgumentException($"Combine entry {e} has no mesh.", nameof(combine));
            if (!mesh.IsAlive)
            {
                throw new ArgumentException($"Combine entry {e} refers to a destroyed mesh.", nameof(combine));
            }

            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends of the range.
            if ((uint)combine[e].SubMeshIndex >= (uint)mesh._subMeshes.Count)
            {
                throw new ArgumentException(
                    $"Combine entry {e}: mesh '{mesh.Name}' has no sub-mesh {combine[e].SubMeshIndex}.", nameof(combine));
            }

            vertexCount += mesh.VertexCount;
            hasNormals |= mesh._normals.Length > 0;
            hasTangents |= mesh._tangents.Length > 0;
            hasUv |= mesh._uv.Length > 0;
            hasUv2 |= mesh._uv2.Length > 0;
            hasColors |= mesh._colors.Length > 0;
        }

        // The result grows in new arrays while the sources are only read, so this mesh may itself
        // be one of the entries.
        var vertices = new Vector3[vertexCount];
        Vector3[] normals = hasNormals ? new Vector3[vertexCount] : [];
        Vector4[] tangents = hasTangents ? new Vector4[vertexCount] : [];
        Vector2[] uv = hasUv ? new Vector2[vertexCount] : [];
        Vector2[] uv2 = hasUv2 ? new Vector2[vertexCount] : [];
        Color[] colors = hasColors ? new Color[vertexCount] : [];
        var subMeshes = new List<List<int>>();
        if (mergeSubMeshes)
        {
            subMeshes.Add([]);
        }

        // The position of the current entry's first vertex in the result. After a mesh of 4
        // vertices, index 2 of the next one becomes 6.
        int offset = 0;
        foreach (CombineInstance entry in combine)
        {
            Mesh mesh = entry.Mesh!;
            Matrix4x4 m = useMatrices ? entry.Transform : Matrix4x4.Identity;
            // Normals need the inverse transpose to stay perpendicular under uneven scale. With
            // scale (2,1,1), a surface direction (1,-1,0) becomes (2,-1,0) and the normal (1,1,0)
            // becomes (0.5,1,0), whose dot product is still 0. A matrix without an inverse, such
            // as one with a zero scale, is used as it is.
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : m;
            // A negative determinant, as from scale (-1,1,1), means the matrix turns shapes inside
            // out. Both the triangle order and the tangent sign below depend on it.
            bool mirrored = m.GetDeterminant() < 0f;
            int n = mesh.VertexCount;
            for (int i = 0; i < n; i++)
            {
                vertices[offset + i] = Vector3.Transform(mesh._vertices[i], m);
            }

            if (hasNormals)
            {
                for (int i = 0; i < n; i++)
                {
                    // A source without normals contributes zero vectors, which the length test
                    // keeps from being normalised into NaN.
                    Vector3 normal = i < mesh._normals.Length ? Vector3.TransformNormal(mesh._normals[i], normalMatrix) : Vector3.Zero;
                    normals[offset + i] = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.Zero;
                }
            }

            if (hasTangents)
            {
                for (int i = 0; i < n; i++)
                {
                    Vector4 t = i < mesh._tangents.Length ? mesh._tangents[i] : new Vector4(1f, 0f, 0f, 1f);
                    // Tangents lie along the surface, so they follow the matrix itself and not the
                    // normal matrix. Mirroring reverses the handedness, hence the flipped w.
                    Vector3 xyz = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m);
                    xyz = xyz.LengthSquared() > 1e-20f ? Vector3.Normalize(xyz) : Vector3.UnitX;
                    tangents[offset + i] = new Vector4(xyz, mirrored ? -t.W : t.W);
                }
            }

            CopyOrFill(mesh._uv, uv, offset, n, Vector2.Zero);
            CopyOrFill(mesh._uv2, uv2, offset, n, Vector2.Zero);
            CopyOrFill(mesh._colors, colors, offset, n, Color.White);

            List<int> target;
            if (mergeSubMeshes)
            {
                target = subMeshes[0];
            }
            else
            {
                target = [];
                subMeshes.Add(target);
            }

            int[] indices = mesh._subMeshes[entry.SubMeshIndex];
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                target.Add(indices[i] + offset);
                // Swapping the last two corners undoes the reversal caused by mirroring: 0, 1, 2
                // is written as 0, 2, 1.
                target.Add((mirrored ? indices[i + 2] : indices[i + 1]) + offset);
                target.Add((mirrored ? indices[i + 1] : indices[i + 2]) + offset);
            }

            offset += n;
        }

        _vertices = vertices;
        _normals = normals;
        _tangents = tangents;
        _uv = uv;
        _uv2 = uv2;
        _colors = colors;
        _subMeshes.Clear();
        foreach (List<int> list in subMeshes)
        {
            _subMeshes.Add([.. list]);
        }

        // Combining no entries without merging produces no list, so one empty sub-mesh is added.
        if (_subMeshes.Count == 0)
        {
            _subMeshes.Add([]);
        }

        // The format is only ever widened here; a smaller result leaves a 32-bit mesh at 32 bits.
        if (vertexCount > MaxUInt16Index + 1)
        {
            _indexFormat = IndexFormat.UInt32;
        }

        RecalculateBounds();
        Changed();
    }

    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true) =>
        CombineMeshes(combine.AsSpan(), mergeSubMeshes, useMatrices);

    /// <summary>A deep copy of this mesh's data under a new name.</summary>
    public Mesh Copy(string? name = null)
    {
        // The copy has its own arrays and its version starts at zero. NativeHandle is left out
        // because the backend's object belongs to this mesh alone. Bounds are copied, not
        // recomputed, so values set by hand survive.
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color[])_colors.Clone(),
            _indexFormat = _indexFormat,
            Bounds = Bounds,
        };
        // Removes the empty sub-mesh every new mesh starts with; otherwise all the copied ones
        // would move up by one.
        copy._subMeshes.Clear();
        foreach (int[] indices in _subMeshes)
        {
            copy._subMeshes.Add((int[])indices.Clone());
        }

        return copy;
    }

    /// <summary>Destroys the mesh (its data and the backend's handle).</summary>
    public void Dispose() => Destroy(this);

    protected override void OnTeardown()
    {
        Clear(keepVertexLayout: false);
        // The property is cleared before disposal, so code that runs during Dispose finds no
        // handle, and another teardown would not dispose it twice.
        object? handle = NativeHandle;
        NativeHandle = null;
        (handle as IDisposable)?.Dispose();
    }

    private void Changed() => _version++;

    private int TotalIndexCount()
    {
        int total = 0;
        foreach (int[] indices in _subMeshes)
        {
            total += indices.Length;
        }

        return total;
    }

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes.");
        }

        return subMesh;
    }

    /// <summary>
    /// Requires whole triangles whose indices lie within the current vertices and the current
    /// format, which is why vertices and, for large meshes, IndexFormat have to be set first. An
    /// empty array passes and means no triangles.
    /// </summary>
    private int[] CheckIndices(int[] indices, string what)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {what} has {indices.Length} indices, not a multiple of 3.", what);
        }

        foreach (int index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(what, index, $"Mesh '{Name}': index {index} is out of range for {_vertices.Length} vertices.");
            }

            if (_indexFormat == IndexFormat.UInt16 && index > MaxUInt16Index)
            {
                throw new ArgumentException($"Mesh '{Name}': index {index} needs 32-bit indices; set IndexFormat to UInt32 first.", what);
            }
        }

        return indices;
    }

    /// <summary>
    /// Null counts as empty and removes the attribute; any other length must equal the vertex
    /// count. The clone keeps later edits to the caller's array out of the mesh, where they would
    /// bypass the version count.
    /// </summary>
    private T[] CheckAttribute<T>(T[]? value, string what)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries for {_vertices.Length} vertices.", what);
        }

        Changed();
        return (T[])value.Clone();
    }

    private static T[] DropIfMismatched<T>(T[] values, int count) => values.Length == count ? values : [];

    /// <summary>
    /// An empty target means no entry has this attribute. Otherwise the source has either one value
    /// per vertex or none, so its block is entirely copied or entirely filled.
    /// </summary>
    private static void CopyOrFill<T>(T[] source, T[] target, int offset, int count, T fill)
    {
        if (target.Length == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            target[offset + i] = i < source.Length ? source[i] : fill;
        }
    }

    private static int MaxIndex(int[] indices)
    {
        // An empty array yields -1, which is below every vertex count and index limit, so
        // sub-meshes without triangles pass the callers' checks.
        int max = -1;
        foreach (int i in indices)
        {
            max = Math.Max(max, i);
        }

        return max;
    }
}
