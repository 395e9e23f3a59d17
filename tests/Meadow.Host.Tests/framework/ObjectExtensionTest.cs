using System.Numerics;
using LumbraFramework;
using Meadow.Engine;

namespace Meadow.Host.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public sealed class ObjectExtensionTest
{
    private sealed class Marker : Behaviour;

    [Fact]
    public void GetOrAddComponent_adds_once_in_every_form()
    {
        using var f = new FrameworkHost();
        var obj = new SceneObject("obj");
        Marker first = ObjectExtension.GetOrAddComponent<Marker>(obj);
        Assert.Same(first, ObjectExtension.GetOrAddComponent<Marker>(obj.Transform));
        Assert.Same(first, obj.Transform.GetOrAddComponent(typeof(Marker)));
        Assert.Same(first, obj.GetOrAddComponent(typeof(Marker)));
        Assert.Single(obj.GetComponents<Marker>());

        EngineObject.Destroy(obj);
        Assert.Null(obj.GetOrAddComponent(typeof(Marker)));
        Assert.Null(((SceneObject?)null).GetOrAddComponent(typeof(Marker)));
    }

    [Fact]
    public void SetParentEx_places_the_child_at_a_rotated_and_scaled_parents_origin()
    {
        using var f = new FrameworkHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        parent.Transform.LocalScale = new Vector3(2, 3, 4);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(9, 9, 9);

        child.Transform.SetParentEx(parent.Transform);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void SetLayerRecursively_reaches_inactive_descendants()
    {
        using var f = new FrameworkHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        grandchild.SetActive(false);

        root.SetLayerRecursively(Layer.UI);

        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(5, o.Layer));
        root.SetLayerRecursively(Layer.Water);
        Assert.Equal(4, grandchild.Layer);
    }

    [Fact]
    public void AddOrUpdate_replaces_or_adds()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        map.AddOrUpdate("a", 2);
        map.AddOrUpdate("b", 3);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 }, map);
    }
}
