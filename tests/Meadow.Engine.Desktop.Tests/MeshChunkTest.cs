/*
 * Checks that MeshDrawer.Chunk splits a triangle list into chunks addressable by 16-bit indices
 * without losing, adding or reordering a corner.
 */
namespace Meadow.Engine.Desktop.Tests;

public sealed class MeshChunkTest
{
    /// <summary>
    /// Six strip triangles use 8 vertices. With a limit of 4 a chunk holds two triangles, hence 3
    /// chunks; with 7 it holds five, hence 2.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 3)]
    [InlineData(6, 7, 2)]
    [InlineData(40_000, 65_535, 1)]
    [InlineData(70_000, 65_535, 2)]
    public void Chunks_stay_under_the_vertex_limit_and_keep_every_triangle(int triangles, int maxVertices, int expectedChunks)
    {
        // A strip: triangle t uses vertices t, t + 1 and t + 2, so neighbouring triangles share two vertices.
        int[] indices = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            indices[t * 3] = t;
            indices[t * 3 + 1] = t + 1;
            indices[t * 3 + 2] = t + 2;
        }

        var chunks = MeshDrawer.Chunk(indices, maxVertices);

        Assert.Equal(expectedChunks, chunks.Count);
        // Runs on across chunks, so each local index is mapped back and compared with the next
        // original one.
        int at = 0;
        foreach ((int[] vertices, ushort[] local) in chunks)
        {
            Assert.True(vertices.Length <= maxVertices);
            foreach (ushort li in local)
            {
                Assert.Equal(indices[at++], vertices[li]);
            }
        }

        Assert.Equal(indices.Length, at);
    }
}
