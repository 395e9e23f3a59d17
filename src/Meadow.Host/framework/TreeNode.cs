namespace LumbraFramework;

/// <summary>
/// A tree keyed by 64-bit ids, one payload per node. Child nodes are borrowed from and given back to
/// <see cref="ObjectPool{T}"/>, so a cleaned-up sub-tree is reused by later <see cref="GetOrAdd"/> calls
/// anywhere. Main thread only.
/// </summary>
public sealed class TreeNode
{
    /// <summary>Children by id; null until the first <see cref="GetOrAdd"/>, then kept.</summary>
    public Dictionary<ulong, TreeNode>? childs;

    /// <summary>This node's id under its parent; 0 when fresh or cleaned.</summary>
    public ulong id;

    /// <summary>The payload; null when fresh or cleaned.</summary>
    public object? data;

    /// <summary>The child under <paramref name="id"/>, or null.</summary>
    public TreeNode? Get(ulong id) => childs is not null && childs.TryGetValue(id, out TreeNode? child) ? child : null;

    /// <summary>The child under <paramref name="id"/>, borrowed from the pool when missing.</summary>
    public TreeNode GetOrAdd(ulong id)
    {
        childs ??= [];
        if (childs.TryGetValue(id, out TreeNode? child))
        {
            return child;
        }

        child = ObjectPool<TreeNode>.Get();
        child.id = id;
        childs.Add(id, child);
        return child;
    }

    /// <summary>Cleans every descendant depth first and gives it back to the pool; this node itself stays with its owner.</summary>
    public void CleanUp()
    {
        if (childs is not null)
        {
            foreach (TreeNode child in childs.Values)
            {
                child.CleanUp();
                ObjectPool<TreeNode>.Release(child);
            }

            childs.Clear();
        }

        data = null;
        id = 0;
    }
}
