/*
 * Builds a copy of a live scene-object tree in two passes and then brings it to life. CloneTree
 * creates the objects and components and records each original with its clone in a map; CopyFields
 * then fills the clones, using the map to redirect references that point inside the tree. Only
 * after that is the copy parented or made a root, given its scene and name, and activated. That
 * order matters: activation runs hooks, which may read any field, parent or scene of the copy. The
 * reflected field lists are cached per component type and shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Meadow.Engine;

/// <summary>
/// Deep copy of a scene-object tree with every component. Component fields are copied; references to objects or
/// components inside the tree point to their copies, other references (assets, outside objects) are shared, arrays
/// and lists are copied element by element, and <see cref="IInstanceCopy"/> values copy themselves. Hooks of the copy
/// run only after the whole tree exists.
/// </summary>
public static class Instantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> (null: the active scene's root).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive)
        {
            throw new ArgumentException($"The template {template.Name} was destroyed.", nameof(template));
        }

        // Keys compare by reference, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CloneTree(template, map);
        object? Remap(object? o) => o is not null && map.TryGetValue(o, out object? c) ? c : o;
        // Needs the finished map: a field on the first object may refer to a component deep in a
        // later child, which must already have its clone.
        CopyFields(template, map, Remap);

        Player? player = copy.Player ?? Player.CurrentOrNull;
        Scene? scene = parent?.SceneObject.Scene ?? player?.Scenes.ActiveScene;
        if (parent is not null)
        {
            System.Numerics.Vector3 worldPosition = template.Transform.Position;
            System.Numerics.Quaternion worldRotation = template.Transform.Rotation;
            parent.AddChildDirect(copy.Transform);
            // Without this the copy keeps the template's local pose under the new parent. With
            // unrotated, unscaled transforms, a root template at x = 1 copied under a parent at x
            // = 10 lands at x = 11; with worldPositionStays it stays at x = 1. Scale is not
            // adjusted.
            if (worldPositionStays)
            {
                copy.Transform.Position = worldPosition;
                copy.Transform.Rotation = worldRotation;
            }
        }
        else
        {
            scene?.AddRoot(copy);
        }

        copy.SetSceneRecursive(scene);
        copy.Name = template.Name + "(Clone)";
        copy.ActivateTree();
        return copy;
    }

    /// <summary>
    /// Copies the component's whole object with its children, not the component alone, and returns
    /// the matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject copy = Instantiate(template.SceneObject, parent, worldPositionStays);
        int index = IndexOf(template.SceneObject, template);
        return (T)copy.Components[index];
    }

    /// <summary>Copies at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // The pose is in world space and is applied after parenting and activation, so the
        // parent's own pose does not shift the result.
        SceneObject copy = Instantiate(template, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    private static int IndexOf(SceneObject obj, Component c)
    {
        for (int i = 0; i < obj.Components.Count; i++)
        {
            if (ReferenceEquals(obj.Components[i], c))
            {
                return i;
            }
        }

        throw new ArgumentException("The component is not on its object.", nameof(c));
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        SceneObject copy = SceneObject.CreateDetached(source.Name, source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        map[source] = copy;
        foreach (Component c in source.Components)
        {
            // A destroyed component can still be in the list while it waits for teardown. It gets
            // no clone and no map entry, and the missing entry makes CopyFields pass over it too.
            if (!c.IsAlive)
            {
                continue;
            }

            var clone = (Component)SceneObject.CreateInstance(c.GetType());
            copy.AddComponentDirect(clone);
            map[c] = clone;
        }

        // Must follow the component loop: the source's transform is one of its components, so the
        // loop has just replaced the transform that CreateDetached made. Values or children given
        // to the earlier one would be lost.
        copy.Transform.CopyLocalFrom(source.Transform);
        foreach (Transform child in source.Transform.Children)
        {
            if (!child.SceneObject.IsAlive)
            {
                continue;
            }

            SceneObject childCopy = CloneTree(child.SceneObject, map);
            copy.Transform.AddChildDirect(childCopy.Transform);
        }

        return copy;
    }

    private static void CopyFields(SceneObject source, Dictionary<object, object> map, Func<object?, object?> remap)
    {
        foreach (Component c in source.Components)
        {
            if (!c.IsAlive || !map.TryGetValue(c, out object? target))
            {
                continue;
            }

            foreach (FieldInfo f in FieldsOf(c.GetType()))
            {
                // Writes by reflection, so private [Serialized] fields and the backing fields of
                // properties are set without running any setter.
                f.SetValue(target, CopyValue(f.GetValue(c), remap));
            }

            // The enabled state belongs to Behaviour, where FieldsOf stops, so it is carried over
            // here, before activation.
            if (c is Behaviour b)
            {
                ((Behaviour)target).SetEnabledDirect(b.Enabled);
            }

            if (c is ICopyHook hook)
            {
                // This component's fields are already copied, but those of components later in the
                // walk are not, so a hook can rely on remap but not on their contents.
                hook.AfterCopy((Component)target, remap);
            }
        }

        foreach (Transform child in source.Transform.Children)
        {
            CopyFields(child.SceneObject, map, remap);
        }
    }

    /// <summary>
    /// Recurses through arrays and lists, so a List of arrays of components has each component
    /// remapped. Two fields holding the same list end up with two separate lists. What matches no
    /// case, such as a dictionary or a multi-dimensional array, is returned as it is and so shared
    /// with the template when it is a reference type.
    /// </summary>
    internal static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject:
                return remap(value);
            case IInstanceCopy copyable:
                return copyable.CopyForInstance(remap);
            case string:
                return value;
            case Array array when array.Rank == 1:
                {
                    Type elementType = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(elementType, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        result.SetValue(CopyValue(array.GetValue(i), remap), i);
                    }

                    return result;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (object? item in list)
                    {
                        result.Add(CopyValue(item, remap));
                    }

                    return result;
                }

            default:
                return value;
        }
    }

    /// <summary>
    /// The data fields of a component type: public fields, [Serialized] fields and the backing fields of public
    /// auto-properties with a setter, down to (not including) the engine's base classes. Other private state keeps the
    /// copy's own initial value.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up one type at a time with DeclaredOnly because reflection on a derived type does
        // not return the private fields of its base types.
        for (Type? cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(Transform); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A copied delegate would still call the targets subscribed to the template, so
                // delegate fields are left out.
                if (f.IsDefined(typeof(NotCopiedAttribute)) || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)) || IsPublicAutoPropertyField(cur, f))
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });

    private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return false;
        }

        // For "<Speed>k__BackingField" the first '>' is at index 6, so the range 1..6 gives
        // "Speed".
        string name = f.Name[1..f.Name.IndexOf('>')];
        PropertyInfo? p = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        // SetMethod also finds non-public and init setters, so a property with a private set is
        // copied and a get-only one is not. NotCopied placed on a property is seen only here,
        // since it is not on the backing field.
        return p is not null && p.SetMethod is not null && !p.IsDefined(typeof(NotCopiedAttribute));
    }
}
