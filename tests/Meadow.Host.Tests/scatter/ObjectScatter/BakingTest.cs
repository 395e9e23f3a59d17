/*
 * Checks the baking step of the scatter component, which merges the meshes of placed items into
 * one mesh per material. `Baking` sets up an even grid with random turns and sizes, a test
 * refreshes it, and the helpers pick out the live items and their materials for comparison with
 * the baked instances. The merged items stay alive with their renderers switched off, so the tests
 * follow both sides: what the baked mesh contains and which items still draw themselves. A last
 * case uses a large mesh to go beyond 16-bit indices.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Graphics;
using ObjectScatter;
using ScatterComponent = ObjectScatter.ObjectScatter;

namespace Meadow.Host.Tests.Scatter;

public sealed class BakingTest
{
    /// <summary>
    /// Random turn and scale give the items differing local matrices, so a merge that ignored them
    /// would be caught. With margins of 1, a square of size 4 holds 4 x 4 = 16 items.
    /// </summary>
    private static ScatterComponent Baking(ScatterFixture f, float size, params ItemScatter[] templates) =>
        f.Scatter(ScatterFixture.Square(size), DistributionMode.Inside, s =>
        {
            s.spread = SpreadMode.Even;
            s.xMargin = 1f;
            s.yMargin = 1f;
            s.bakeToMesh = true;
            s.randomRotation = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 360f, 0f));
            s.randomScale = new MinMaxVector3(new Vector3(0.5f), new Vector3(2f));
            s.templates = [.. templates];
        });

    private static ItemScatter Entry(SceneObject template) => new() { template = template, chance = 1f };

    /// <summary>
    /// A position may have no item, so empty slots are left out before the objects are read.
    /// </summary>
    private static SceneObject[] Items(ScatterComponent s) => s.Instances.Where(p => p.obj is not null).Select(p => p.obj!).ToArray();

    private static Material? MaterialOf(SceneObject item) => item.GetComponent<MeshRenderer>()?.SharedMaterial;

    [Fact]
    public void One_baked_mesh_per_material_merges_its_items_with_their_transforms()
    {
        using var f = new ScatterFixture();
        using IDisposable seed = EngineRandom.Scope(4);
        var red = new Material { Name = "Red" };
        var blue = new Material { Name = "Blue" };
        // Has a renderer but no mesh, so there is nothing to merge. It shares the red material on
        // purpose: its items must neither add to the red bake nor have their renderers switched
        // off.
        SceneObject noFilter = SceneObject.CreateDetached("No filter");
        noFilter.AddComponent<MeshRenderer>().SharedMaterial = red;
        ScatterComponent scatter = Baking(f, 4f,
            Entry(ScatterFixture.Template("Red cube", red)),
            Entry(ScatterFixture.Template("Blue cube", blue)),
            Entry(noFilter));

        scatter.Refresh(true);

        SceneObject[] items = Items(scatter);
        Assert.Equal(16, items.Length);
        Material[] merged = items.Where(i => i.GetComponent<MeshFilter>() is not null).Select(i => MaterialOf(i)!).Distinct().ToArray();
        // The seeded picks must include both cubes, or the comparisons below would cover only one
        // material.
        Assert.Equal(2, merged.Length);
        Assert.Equal(2, scatter.BakedInstances.Count);
        foreach (BakedInstance baked in scatter.BakedInstances)
        {
            SceneObject[] mine = items.Where(i => i.GetComponent<MeshFilter>() is not null && MaterialOf(i) == baked.material).ToArray();
            Mesh mesh = baked.meshFilter!.SharedMesh!;
            Assert.StartsWith("Baked_", baked.bakedObject!.Name, StringComparison.Ordinal);
            Assert.Same(scatter.Transform, baked.bakedObject.Transform.Parent);
            Assert.Same(baked.material, baked.meshRenderer!.SharedMaterial);
            Assert.Equal(baked.bakedObject.Name + "_mesh", mesh.Name);
            Assert.Equal(IndexFormat.UInt32, mesh.IndexFormat);
            // A cube has 4 vertices on each of 6 faces, 24 in all, and 6 faces x 2 triangles x 3 =
            // 36 indices. Equal totals mean that no item was left out or merged twice.
            Assert.Equal(24 * mine.Length, mesh.VertexCount);
            Assert.Equal(36 * mine.Length, mesh.GetIndexCount(0));

            // Entries keep placement order: the first 24 vertices are the first item's cube moved by its local matrix.
            Mesh cube = mine[0].GetComponent<MeshFilter>()!.SharedMesh!;
            Matrix4x4 m = mine[0].Transform.LocalMatrix;
            for (int v = 0; v < 24; v++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(cube.VertexSpan[v], m), mesh.VertexSpan[v]) < 1e-4f);
            }

            // The baked mesh draws these items now; with their own renderers on they would be
            // drawn twice.
            Assert.All(mine, i => Assert.False(i.GetComponent<MeshRenderer>()!.Enabled));
        }

        Assert.All(items.Where(i => i.GetComponent<MeshFilter>() is null), i => Assert.True(i.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_material_left_without_items_loses_its_baked_object_and_clearing_bake_destroys_all()
    {
        using var f = new ScatterFixture();
        using IDisposable seed = EngineRandom.Scope(4);
        var red = new Material { Name = "Red" };
        var blue = new Material { Name = "Blue" };
        ScatterComponent scatter = Baking(f, 4f, Entry(ScatterFixture.Template("Red cube", red)), Entry(ScatterFixture.Template("Blue cube", blue)));
        scatter.Refresh(true);
        Assert.Equal(2, scatter.BakedInstances.Count);
        // Held before the next refresh, since the entry leaves the list and its object could not
        // be checked afterwards.
        BakedInstance blueBake = scatter.BakedInstances.Single(b => b.material == blue);

        foreach (SceneObject item in Items(scatter))
        {
            // The unforced refresh reuses the items, so this change of material survives it and
            // blue is left without any.
            item.GetComponent<MeshRenderer>()!.SharedMaterial = red;
        }

        scatter.Refresh(false);

        Assert.False(blueBake.bakedObject!.IsAlive);
        BakedInstance redBake = Assert.Single(scatter.BakedInstances);
        // All 16 items are red now: 24 x 16 = 384 vertices in the one remaining bake.
        Assert.Equal(24 * 16, redBake.meshFilter!.SharedMesh!.VertexCount);

        // Turning the option off is not enough by itself; the next refresh does the removal.
        scatter.bakeToMesh = false;
        scatter.Refresh(false);

        Assert.Empty(scatter.BakedInstances);
        Assert.False(redBake.bakedObject!.IsAlive);
        // Items drawn through the bake until now show their own renderers again.
        Assert.All(Items(scatter), i => Assert.True(i.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_bake_past_65535_vertices_keeps_every_index()
    {
        using var f = new ScatterFixture();
        // One item stays below the 16-bit limit and two exceed it, 80,000 against 65,535, so only
        // the merged mesh needs wide indices.
        const int perItem = 40_000;
        var big = new Mesh("Big");
        var vertices = new Vector3[perItem];
        for (int i = 0; i < perItem; i++)
        {
            vertices[i] = new Vector3(i * 0.001f, 0f, 0f);
        }

        big.SetVertices(vertices);
        // The second triangle uses the last three vertices, which puts the highest possible index
        // into the mesh.
        big.SetTriangles([0, 1, 2, perItem - 3, perItem - 2, perItem - 1], 0);
        var material = new Material { Name = "Big" };
        // A 2 x 1 rectangle with margins of 1 gives exactly two positions, as the far edges are
        // left out.
        ScatterComponent scatter = f.Scatter([new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 1f), new(0f, 0f, 1f)], DistributionMode.Inside, s =>
        {
            s.spread = SpreadMode.Even;
            s.xMargin = 1f;
            s.yMargin = 1f;
            s.bakeToMesh = true;
            s.templates = [Entry(ScatterFixture.Template("Big", material, big))];
        });

        scatter.Refresh(true);

        Mesh baked = Assert.Single(scatter.BakedInstances).meshFilter!.SharedMesh!;
        Assert.Equal(2 * perItem, baked.VertexCount);
        Assert.Equal(IndexFormat.UInt32, baked.IndexFormat);
        // The second item's last vertex is 40,000 + 39,999 = 79,999. Cut to 16 bits it would
        // become 14,463.
        Assert.Equal(2 * perItem - 1, baked.GetIndexSpan(0).ToArray().Max());
    }
}
