using System.Numerics;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// Every UI triangle of a frame in draw order, in screen pixels (origin lower-left, y up), merged into batches of
/// equal texture, material and clip. Built by <see cref="UiSystem.BuildDrawList"/> on the main thread; the arrays
/// are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawVertex[] _vertices = new UiDrawVertex[1024];
    private int[] _indices = new int[1536];
    private UiDrawBatch[] _batches = new UiDrawBatch[64];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    public ReadOnlySpan<UiDrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<UiDrawBatch> Batches => _batches.AsSpan(0, BatchCount);

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
    }

    /// <summary>Appends a mesh in local space, moved by <paramref name="world"/> and tinted by <paramref name="tint"/>.</summary>
    internal void Append(ReadOnlySpan<UiDrawVertex> vertices, ReadOnlySpan<int> indices, in Matrix4x4 world, Color tint, object? texture, Material? material, bool clipped, Rect clip)
    {
        if (vertices.Length == 0 || indices.Length == 0)
        {
            return;
        }

        EnsureCapacity(ref _vertices, VertexCount + vertices.Length);
        EnsureCapacity(ref _indices, IndexCount + indices.Length);
        int baseVertex = VertexCount;
        bool tinted = tint != Color.White;
        for (int i = 0; i < vertices.Length; i++)
        {
            UiDrawVertex v = vertices[i];
            v.Position = Vector2.Transform(v.Position, world);
            if (tinted)
            {
                v.Color = (Color)v.Color * tint;
            }

            _vertices[baseVertex + i] = v;
        }

        VertexCount += vertices.Length;
        int indexStart = IndexCount;
        for (int i = 0; i < indices.Length; i++)
        {
            _indices[indexStart + i] = baseVertex + indices[i];
        }

        IndexCount += indices.Length;
        if (BatchCount > 0)
        {
            ref UiDrawBatch last = ref _batches[BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.Clipped == clipped && (!clipped || last.Clip == clip))
            {
                last.IndexCount += indices.Length;
                return;
            }
        }

        EnsureCapacity(ref _batches, BatchCount + 1);
        _batches[BatchCount++] = new UiDrawBatch
        {
            Texture = texture,
            Material = material,
            Clipped = clipped,
            Clip = clip,
            IndexStart = indexStart,
            IndexCount = indices.Length,
        };
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
