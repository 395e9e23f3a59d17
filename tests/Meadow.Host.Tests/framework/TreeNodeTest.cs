using LumbraFramework;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class TreeNodeTest
{
    [Fact]
    public void GetOrAdd_is_stable_and_Get_finds_only_added_children()
    {
        var root = new TreeNode();
        Assert.Null(root.Get(5));
        TreeNode five = root.GetOrAdd(5);
        Assert.Same(five, root.GetOrAdd(5));
        Assert.Same(five, root.Get(5));
        Assert.Null(root.Get(6));
        Assert.Equal(5UL, five.id);
    }

    [Fact]
    public void CleanUp_gives_the_sub_tree_back_and_reused_nodes_come_fresh()
    {
        var root = new TreeNode { id = 1, data = "root" };
        TreeNode child = root.GetOrAdd(10);
        child.data = "child";
        TreeNode grandchild = child.GetOrAdd(100);
        grandchild.data = "grandchild";

        root.CleanUp();

        Assert.Equal((0UL, (object?)null), (root.id, root.data));
        Assert.Empty(root.childs!);
        TreeNode reused = root.GetOrAdd(7);
        Assert.True(ReferenceEquals(reused, child) || ReferenceEquals(reused, grandchild));
        Assert.Equal(7UL, reused.id);
        Assert.Null(reused.data);
        Assert.True(reused.childs is null || reused.childs.Count == 0);
    }
}
