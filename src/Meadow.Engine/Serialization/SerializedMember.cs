using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Serialization;

/// <summary>
/// One stored value of a component, data asset or nested data type, under the name files use: the field's name,
/// or the property's name for the backing field of an auto-property. Components store what instantiation copies
/// (<see cref="Instantiator.FieldsOf"/>); other types follow the same rule down to the engine's base classes.
/// Fields of a type the format cannot hold are left out.
/// </summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> s_members = new();
    private static readonly ConcurrentDictionary<Type, bool> s_supported = new();

    private SerializedMember(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
    }

    public string Name { get; }

    public FieldInfo Field { get; }

    public Type Type => Field.FieldType;

    public static SerializedMember[] Of(Type type) => s_members.GetOrAdd(type, static t =>
    {
        FieldInfo[] fields = typeof(Component).IsAssignableFrom(t) ? Instantiator.FieldsOf(t) : DataFieldsOf(t);
        var list = new List<SerializedMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo f in fields)
        {
            string name = NameOf(f);

            // The most derived declaration wins a name shared with a base class field.
            if (IsSupported(f.FieldType) && names.Add(name))
            {
                list.Add(new SerializedMember(name, f));
            }
        }

        return list.ToArray();
    });

    /// <summary>Whether the format can hold a value of <paramref name="type"/>.</summary>
    public static bool IsSupported(Type type) => s_supported.GetOrAdd(type, static t => ComputeSupported(t));

    public static bool IsLeaf(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect) || t == typeof(RectInt)
        || t == typeof(Vector2Int) || t == typeof(Vector3Int);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>A class or struct stored field by field.</summary>
    public static bool IsPlainData(Type t)
    {
        if (IsLeaf(t) || t.IsArray || IsList(t) || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract
            || t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)
            || Nullable.GetUnderlyingType(t) is not null)
        {
            return false;
        }

        // The runtime's own types (collections, tasks, streams) are not data; System.Numerics matrices are.
        string ns = t.Namespace ?? string.Empty;
        if ((ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Numerics")
        {
            return false;
        }

        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static bool ComputeSupported(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } underlying)
        {
            return IsSupported(underlying);
        }

        if (IsLeaf(t) || typeof(EngineObject).IsAssignableFrom(t))
        {
            return !t.IsPointer && t != typeof(IntPtr) && t != typeof(UIntPtr);
        }

        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!);
        }

        if (IsList(t))
        {
            return IsSupported(t.GetGenericArguments()[0]);
        }

        return IsPlainData(t);
    }

    private static string NameOf(FieldInfo f)
    {
        string n = f.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1)
            {
                return n[1..end];
            }
        }

        return n;
    }

    private static FieldInfo[] DataFieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (Type? cur = type; cur is not null && cur != typeof(object) && cur != typeof(DataAsset) && cur != typeof(EngineObject) && cur != typeof(ValueType); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute)) || f.IsLiteral || f.IsInitOnly && !IsBackingField(f))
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
    }

    private static bool IsBackingField(FieldInfo f) => f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static bool IsPublicAutoPropertyField(Type declaring, FieldInfo f)
    {
        if (!IsBackingField(f))
        {
            return false;
        }

        string name = f.Name[1..f.Name.IndexOf('>')];
        PropertyInfo? p = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p is not null && p.SetMethod is not null && !p.IsDefined(typeof(NotCopiedAttribute));
    }
}
