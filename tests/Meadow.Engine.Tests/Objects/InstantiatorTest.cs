/*
 * Checks how Instantiator copies a detached object tree: references into the tree must lead to the
 * copies, while outside objects and assets stay shared. Linked holds the kinds of reference to be
 * remapped and counts its creation hook, which must run on the copies and not on the template.
 */
namespace Meadow.Engine.Tests.Objects;

public sealed class InstantiatorTest
{
    private sealed class Asset : EngineObject
    {
    }

    private sealed class Linked : Behaviour
    {
        public Linked? peer;
        public Transform? child;
        public SceneObject? outside;
        public Asset? asset;
        public Linked?[] array = [];
        public List<Transform> list = [];

        public int CreatedCount { get; private set; }

        protected override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_shares_the_rest()
    {
        using var host = new HeadlessHost();
        // Detached keeps the template out of any scene, and inactive makes its copy start inactive
        // too.
        SceneObject template = SceneObject.CreateDetached("Template", active: false);
        SceneObject child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(template.Transform, false);
        var outside = new SceneObject("Outside");
        var asset = new Asset();
        Linked root = template.AddComponent<Linked>();
        Linked inner = child.AddComponent<Linked>();
        root.peer = inner;
        root.child = child.Transform;
        root.outside = outside;
        root.asset = asset;
        // Holds a reference to another component, one to its own owner and a null, which must stay
        // null in the copy.
        root.array = [inner, root, null];
        root.list = [child.Transform, outside.Transform];
        // Closes a cycle, root to inner and back, so the copy cannot be made by simply following
        // references.
        inner.peer = root;

        SceneObject copy = Instantiator.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        // Each copy's creation hook must have run exactly once by the end, which the counts below
        // check.
        copy.SetActive(true);

        Linked r = copy.GetComponent<Linked>()!;
        Linked i = copy.Transform.Find("Child")!.SceneObject.GetComponent<Linked>()!;
        Assert.Equal("Template(Clone)", copy.Name);
        Assert.NotSame(root, r);
        Assert.Same(i, r.peer);
        Assert.Same(r, i.peer);
        Assert.Same(i.Transform, r.child);
        Assert.Same(outside, r.outside);
        Assert.Same(asset, r.asset);
        Assert.Equal<Linked?>([i, r, null], r.array);
        // The array must be a new one, or changing the copy's elements would change the
        // template's.
        Assert.NotSame(root.array, r.array);
        Assert.Equal([i.Transform, outside.Transform], r.list);
        Assert.Equal((1, 1), (r.CreatedCount, i.CreatedCount));

        // The template itself stays untouched and hook-less.
        Assert.Same(inner, root.peer);
        Assert.Equal(0, root.CreatedCount);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Copy_under_a_parent_joins_the_parents_scene()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        SceneObject template = SceneObject.CreateDetached("Item");
        template.AddComponent<Linked>();

        // This template is active, so the copy's creation hook runs inside the call, with no
        // SetActive or step needed.
        SceneObject copy = Instantiator.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Same(parent.Scene, copy.Scene);
        Assert.Equal(1, copy.GetComponent<Linked>()!.CreatedCount);
    }
}
