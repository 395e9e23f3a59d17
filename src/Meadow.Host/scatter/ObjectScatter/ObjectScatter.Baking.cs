using System.Globalization;
using Meadow.Engine;
using Meadow.Engine.Graphics;

namespace ObjectScatter;

// Baking: with bakeToMesh the placed items are drawn through one combined mesh per material; each merged item's
// own renderer is switched off. Placement drives these steps at the end of every refresh.
public partial class ObjectScatter
{
    [Serialized]
    private List<BakedInstance> bakedInstances = [];

    /// <summary>Rebuilt from <see cref="bakedInstances"/> when empty; not kept with the scene.</summary>
    private readonly Dictionary<Material, BakedInstance> bakedInstancesByMaterial = [];

    private readonly Queue<BakedInstance> queuedToDestroy = new();

    /// <summary>Item renderers that baking switched off, switched on again before the next bake decides.</summary>
    private readonly HashSet<Renderer> _rendererSwitchedOffByBake = [];

    /// <summary>The combined meshes, one per material, in the order they were made.</summary>
    public IReadOnlyList<BakedInstance> BakedInstances => bakedInstances;

    /// <summary>Fills the material map from the list when the map is empty (after a load or a copy). Main thread.</summary>
    public void CheckBakedInstances()
    {
        if (bakedInstancesByMaterial.Count > 0 || bakedInstances.Count == 0)
        {
            return;
        }

        foreach (BakedInstance baked in bakedInstances)
        {
            if (baked.material is not null)
            {
                bakedInstancesByMaterial[baked.material] = baked;
            }
        }
    }

    /// <summary>With <see cref="bakeToMesh"/>: empties every combined mesh before items are added again. Main thread.</summary>
    public void ResetBakedInstances()
    {
        if (!bakeToMesh)
        {
            return;
        }

        // A baked object destroyed from outside cannot be reset; its material gets a new one when needed.
        bakedInstances.RemoveAll(b => !EngineObject.Alive(b.bakedObject));
        foreach (KeyValuePair<Material, BakedInstance> pair in bakedInstancesByMaterial.ToArray())
        {
            if (!EngineObject.Alive(pair.Value.bakedObject))
            {
                bakedInstancesByMaterial.Remove(pair.Key);
            }
        }

        CheckBakedInstances();
        foreach (BakedInstance baked in bakedInstances)
        {
            baked.Reset();
        }
    }

    /// <summary>Merges <paramref name="obj"/> into the combined mesh of <paramref name="material"/>, making it on first use. Main thread.</summary>
    public void AddBakedInstance(SceneObject obj, Material material)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(material);
        if (!bakedInstancesByMaterial.TryGetValue(material, out BakedInstance? baked))
        {
            TimeProvider clock = Player?.WallClock ?? TimeProvider.System;
            string appendName = bakedInstances.Count.ToString(CultureInfo.InvariantCulture)
                + clock.GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            baked = new BakedInstance(Transform, material, appendName);
            bakedInstancesByMaterial[material] = baked;
        }

        if (!bakedInstances.Contains(baked))
        {
            bakedInstances.Add(baked);
        }

        if (baked.AddInstance(obj) && obj.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = false;
            _rendererSwitchedOffByBake.Add(renderer);
        }
    }

    /// <summary>Bakes every combined mesh that received items and destroys the ones that received none. Main thread.</summary>
    public void CreateBakedInstances()
    {
        if (bakedInstances.Count == 0)
        {
            return;
        }

        queuedToDestroy.Clear();
        foreach (BakedInstance baked in bakedInstances)
        {
            if (baked.Size > 0)
            {
                baked.Bake();
            }
            else
            {
                baked.Destroy();
                queuedToDestroy.Enqueue(baked);
            }
        }

        while (queuedToDestroy.TryDequeue(out BakedInstance? gone))
        {
            if (gone.material is not null)
            {
                bakedInstancesByMaterial.Remove(gone.material);
            }

            bakedInstances.Remove(gone);
        }
    }

    /// <summary>Destroys every combined mesh and its object. Main thread.</summary>
    public void DestroyBakedInstances()
    {
        foreach (BakedInstance baked in bakedInstances)
        {
            baked.Destroy();
        }

        bakedInstancesByMaterial.Clear();
        bakedInstances.Clear();
    }

    /// <summary>Items drawn through a baked mesh show their own renderer again once baking no longer covers them.</summary>
    private void RestoreBakedRenderers()
    {
        foreach (Renderer renderer in _rendererSwitchedOffByBake)
        {
            if (renderer.IsAlive)
            {
                renderer.Enabled = true;
            }
        }

        _rendererSwitchedOffByBake.Clear();
    }
}
