using System.Numerics;
using Meadow.Engine;

namespace LumbraFramework;

/// <summary>Helpers on scene objects, components and maps. Main thread only.</summary>
public static class ObjectExtension
{
    // Scratch space of SetLayerRecursively, empty between calls; the call must not be re-entered.
    private static readonly List<Transform> s_CachedTransforms = [];

    /// <summary>The <typeparamref name="T"/> on the component's object, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component component)
        where T : Component => component.SceneObject.GetOrAddComponent<T>();

    /// <summary>The <typeparamref name="T"/> on the object, added when missing or destroyed.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject)
        where T : Component => sceneObject.GetOrAddComponent<T>();

    /// <summary>The component of <paramref name="type"/> on the component's object, added when missing.</summary>
    public static Component? GetOrAddComponent(this Component component, Type type) =>
        GetOrAddComponent(component.SceneObject, type);

    /// <summary>The component of <paramref name="type"/> on the object, added when missing; null for a null or destroyed object.</summary>
    public static Component? GetOrAddComponent(this SceneObject? sceneObject, Type type)
    {
        if (!EngineObject.Alive(sceneObject))
        {
            return null;
        }

        return sceneObject!.GetComponent(type) ?? sceneObject.AddComponent(type);
    }

    /// <summary>Moves <paramref name="transform"/> under <paramref name="parent"/> and places it at the parent's origin, orientation and scale.</summary>
    public static void SetParentEx(this Transform transform, Transform? parent)
    {
        transform.SetParent(parent);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer)
    {
        try
        {
            Collect(sceneObject.Transform);
            foreach (Transform t in s_CachedTransforms)
            {
                t.SceneObject.Layer = layer;
            }
        }
        finally
        {
            s_CachedTransforms.Clear();
        }
    }

    /// <summary>Replaces the value of a present key, or adds the pair.</summary>
    public static void AddOrUpdate<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, TValue value) => map[key] = value;

    private static void Collect(Transform t)
    {
        s_CachedTransforms.Add(t);
        foreach (Transform child in t.Children)
        {
            Collect(child);
        }
    }
}
