/*
 * Answers ray casts against a mesh from a cached tree of boxes around its triangles. For hands out
 * the tree for a mesh, building one when none is cached or the mesh version has changed. The
 * constructor copies the triangles out of the sub-meshes, lets Build split them recursively into
 * nodes, then reorders the copies to match the leaves. Raycast walks the nodes from index 0,
 * skipping boxes that are missed or start beyond the best hit so far. After construction nothing
 * in the tree is modified.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Meadow.Engine.Graphics;

namespace Meadow.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in the mesh's own space, so casts against big mesh colliders
/// visit a few triangles instead of all. It depends only on the mesh data (not on any transform) and is rebuilt
/// when the mesh's version changes, so it never goes stale.
/// </summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 8;
    /// <summary>
    /// Keys are held weakly, so a cached tree does not keep its mesh alive. The tree holds copied
    /// positions, not the mesh.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, TriangleTree> s_trees = [];
    private static readonly Lock s_lock = new();

    private readonly Vector3[] _a;
    private readonly Vector3[] _b;
    private readonly Vector3[] _c;
    /// <summary>
    /// Maps a slot in the reordered arrays back to the triangle's number counted across sub-meshes,
    /// which is what Raycast reports.
    /// </summary>
    private readonly int[] _triangle;
    private readonly List<Node> _nodes = [];

    private TriangleTree(Mesh mesh)
    {
        Version = mesh.Version;
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        int count = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // Integer division drops an incomplete last triangle, matching the copy loop's i + 2
            // bound: 8 indices give 2 triangles.
            count += mesh.GetIndexCount(s) / 3;
        }

        _a = new Vector3[count];
        _b = new Vector3[count];
        _c = new Vector3[count];
        _triangle = new int[count];
        int t = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> indices = mesh.GetIndexSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                _a[t] = v[indices[i]];
                _b[t] = v[indices[i + 1]];
                _c[t] = v[indices[i + 2]];
                _triangle[t] = t;
                t++;
            }
        }

        var centroids = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            centroids[i] = (_a[i] + _b[i] + _c[i]) / 3f;
        }

        // Build permutes these indices rather than the triangles, so centroids and corners stay
        // addressable by original number while it runs.
        int[] order = Enumerable.Range(0, count).ToArray();
        if (count > 0)
        {
            Build(order, centroids, 0, count);
        }

        // Reorder triangle data so every leaf covers a contiguous range.
        Vector3[] a = (Vector3[])_a.Clone(), b = (Vector3[])_b.Clone(), c = (Vector3[])_c.Clone();
        // Reads from the clones because writing in place would overwrite triangles that later
        // slots still need.
        for (int i = 0; i < count; i++)
        {
            _a[i] = a[order[i]];
            _b[i] = b[order[i]];
            _c[i] = c[order[i]];
            _triangle[i] = order[i];
        }
    }

    public int Version { get; }

    public int TriangleCount => _a.Length;

    public static TriangleTree For(Mesh mesh)
    {
        // The lock spans both lookup and build, so concurrent callers for one mesh share a single
        // tree instead of each building one.
        lock (s_lock)
        {
            if (!s_trees.TryGetValue(mesh, out TriangleTree? tree) || tree.Version != mesh.Version)
            {
                tree = new TriangleTree(mesh);
                s_trees.AddOrUpdate(mesh, tree);
            }

            return tree;
        }
    }

    /// <summary>The nearest front-face hit within <paramref name="maxT"/>; t in units of <paramref name="direction"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float bestT, out int triangle, out Vector3 normal)
    {
        // Starting at maxT makes the limit and the best hit one test. On a miss bestT stays maxT,
        // so callers must check the return value.
        bestT = maxT;
        triangle = -1;
        normal = default;
        if (_nodes.Count == 0)
        {
            return false;
        }

        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            Node node = _nodes[stack[--top]];
            if (!Collider.Slab(origin, direction, node.Min, node.Max, out float enter, out _, out _, out _) || enter > bestT)
            {
                continue;
            }

            // A positive count marks a leaf; inner nodes store 0 and use their child indices
            // instead.
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    if (MeshCollider.Intersect(origin, direction, _a[i], _b[i], _c[i], out float t, out Vector3 n) && t <= bestT)
                    {
                        bestT = t;
                        triangle = _triangle[i];
                        normal = n;
                    }
                }
            }
            else if (top + 2 <= stack.Length)
            {
                stack[top++] = node.Left;
                stack[top++] = node.Right;
            }
        }

        return triangle >= 0;
    }

    private int Build(int[] order, Vector3[] centroids, int start, int count)
    {
        Vector3 min = new(float.PositiveInfinity);
        Vector3 max = new(float.NegativeInfinity);
        Vector3 cMin = min;
        Vector3 cMax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            min = Vector3.Min(min, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
            max = Vector3.Max(max, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
            cMin = Vector3.Min(cMin, centroids[t]);
            cMax = Vector3.Max(cMax, centroids[t]);
        }

        // Pad flat boxes so the slab test never divides a zero-width slab into a miss.
        min -= new Vector3(1e-5f);
        max += new Vector3(1e-5f);
        // The slot is taken before recursing, which puts the root at index 0, where Raycast
        // starts. It is a leaf until both children exist, then gets overwritten.
        int index = _nodes.Count;
        _nodes.Add(new Node(min, max, start, count, -1, -1));
        Vector3 extent = cMax - cMin;
        // With all centroids equal no axis can separate the triangles, so such a leaf may hold
        // more than LeafSize.
        if (count <= LeafSize || extent == Vector3.Zero)
        {
            return index;
        }

        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        Array.Sort(order, start, count, Comparer<int>.Create((p, q) => centroids[p][axis].CompareTo(centroids[q][axis])));
        // Splitting by count, not by position, keeps the depth logarithmic and both halves
        // non-empty: 20 triangles become 10 and 10, then four leaves of 5.
        int half = count / 2;
        int left = Build(order, centroids, start, half);
        int right = Build(order, centroids, start + half, count - half);
        _nodes[index] = new Node(min, max, start, 0, left, right);
        return index;
    }

    private readonly record struct Node(Vector3 Min, Vector3 Max, int Start, int Count, int Left, int Right);
}
