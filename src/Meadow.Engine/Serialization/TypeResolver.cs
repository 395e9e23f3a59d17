using System.Reflection;
using System.Runtime.Loader;

namespace Meadow.Engine.Serialization;

/// <summary>
/// Finds the types that template, scene and data files name ("Namespace.Type", nested types with '+'; an
/// assembly-qualified name's assembly part is ignored). Assemblies registered with <see cref="Register"/> (logic
/// modules loaded at run time) are searched first, the latest first, so a reloaded module wins over an older copy;
/// then the host's assemblies (everything in the default load context). A bare type name is accepted when exactly
/// one type has it. Thread-safe.
/// </summary>
public sealed class TypeResolver
{
    private readonly object _gate = new();
    private readonly List<Assembly> _registered = [];
    private readonly Dictionary<string, Type> _cache = new(StringComparer.Ordinal);
    private readonly bool _includeHost;

    /// <param name="includeHostAssemblies">Also search the assemblies of the default load context.</param>
    public TypeResolver(bool includeHostAssemblies = true) => _includeHost = includeHostAssemblies;

    /// <summary>The resolver the engine uses unless told otherwise; the hot-update loader registers modules here.</summary>
    public static TypeResolver Default { get; } = new();

    /// <summary>Adds an assembly whose types files may name; it takes precedence over those registered before.</summary>
    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            _registered.Remove(assembly);
            _registered.Add(assembly);
            _cache.Clear();
        }
    }

    /// <summary>The type named <paramref name="name"/>, or null when no searched assembly has it.</summary>
    public Type? Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int comma = name.IndexOf(',');
        string typeName = (comma >= 0 ? name[..comma] : name).Trim();
        lock (_gate)
        {
            if (_cache.TryGetValue(typeName, out Type? cached))
            {
                return cached;
            }

            // Misses are not cached: a host assembly may load later.
            Type? found = Search(typeName);
            if (found is not null)
            {
                _cache[typeName] = found;
            }

            return found;
        }
    }

    /// <summary>The name files use for <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    private Type? Search(string typeName)
    {
        List<Assembly> order = [];
        for (int i = _registered.Count - 1; i >= 0; i--)
        {
            order.Add(_registered[i]);
        }

        if (_includeHost)
        {
            foreach (Assembly a in AssemblyLoadContext.Default.Assemblies)
            {
                if (!a.IsDynamic && !order.Contains(a))
                {
                    order.Add(a);
                }
            }
        }

        foreach (Assembly a in order)
        {
            Type? t = a.GetType(typeName, throwOnError: false);
            if (t is not null)
            {
                return t;
            }
        }

        if (typeName.Contains('.') || typeName.Contains('+'))
        {
            return null;
        }

        // A bare name: accept it only when it is unambiguous.
        Type? match = null;
        foreach (Assembly a in order)
        {
            foreach (Type t in LoadableTypes(a))
            {
                if (t.Name == typeName && !t.IsNested)
                {
                    if (match is not null && match != t)
                    {
                        return null;
                    }

                    match = t;
                }
            }
        }

        return match;
    }

    private static Type[] LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return Array.FindAll(e.Types, t => t is not null)!;
        }
    }
}
