using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Meadow.Platform.HotUpdate;

/// <summary>
/// Loads updatable logic modules from bytes and accepts metadata images.
/// <list type="bullet">
/// <item>Each module gets its own collectible-free load context. A module may reference modules loaded before it;
/// every other reference resolves to the host's (default context) assemblies, so types are shared with the host.</item>
/// <item>An image that is not a valid .NET assembly, whose simple name is a host or runtime assembly's, or that is
/// already loaded is refused with <see cref="BadImageFormatException"/> or <see cref="InvalidOperationException"/>.</item>
/// <item>Metadata images are validated with the base library's metadata reader and recorded; the JIT runtime needs
/// no generic instantiation metadata, so supplying one changes nothing else. Thread-safe.</item>
/// </list>
/// The bytes reach here only after the asset layer verified them against the signed manifest.
/// </summary>
public sealed class HotUpdateLoader
{
    private static readonly Lazy<HashSet<string>> s_platformNames = new(ReadPlatformNames);
    private readonly ConcurrentDictionary<string, Assembly> _modules = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, MetadataImageMode> _metadata = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _loadGate = new();

    /// <summary>The process-wide loader.</summary>
    public static HotUpdateLoader Shared { get; } = new();

    /// <summary>Raised after a module loads (template type resolution registers it).</summary>
    public event Action<Assembly>? ModuleLoaded;

    public IReadOnlyCollection<Assembly> Modules => _modules.Values.ToArray();

    public Assembly LoadModule(byte[] image, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        string name = ReadAssemblyName(image) ?? throw new BadImageFormatException("The module image is not a .NET assembly.");
        lock (_loadGate)
        {
            if (_modules.ContainsKey(name))
            {
                throw new InvalidOperationException($"Module {name} is already loaded.");
            }

            if (IsHostOrRuntimeName(name))
            {
                throw new InvalidOperationException($"Module {name} has the name of a host or runtime assembly and is refused.");
            }

            var context = new ModuleLoadContext(name, this);
            using var imageStream = new MemoryStream(image, writable: false);
            using MemoryStream? symbolStream = symbols is null ? null : new MemoryStream(symbols, writable: false);
            Assembly assembly = context.LoadFromStream(imageStream, symbolStream);
            _modules[name] = assembly;

            // Templates name component types of the modules they come with.
            Engine.Serialization.TypeResolver.Default.Register(assembly);
            ModuleLoaded?.Invoke(assembly);
            return assembly;
        }
    }

    public Assembly? FindModule(string simpleName) => _modules.GetValueOrDefault(simpleName);

    /// <summary>Validates and records a metadata image. Callable from any thread.</summary>
    public LoadImageResult LoadMetadataForAOTAssembly(byte[]? image, MetadataImageMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            return LoadImageResult.INVALID_HOMOLOGOUS_MODE;
        }

        string? name = image is null ? null : ReadAssemblyName(image);
        if (name is null)
        {
            return LoadImageResult.BAD_IMAGE;
        }

        return _metadata.TryAdd(name, mode) ? LoadImageResult.OK : LoadImageResult.HOMOLOGOUS_ASSEMBLY_HAS_LOADED;
    }

    public bool HasMetadata(string simpleName) => _metadata.ContainsKey(simpleName);

    /// <summary>The assembly's simple name from its metadata, or null when the bytes are no valid .NET assembly.</summary>
    public static string? ReadAssemblyName(byte[] image)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(image, writable: false));
            if (!pe.HasMetadata)
            {
                return null;
            }

            MetadataReader reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
            {
                return null;
            }

            string name = reader.GetString(reader.GetAssemblyDefinition().Name);
            return string.IsNullOrWhiteSpace(name) ? null : name;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsHostOrRuntimeName(string name)
    {
        if (s_platformNames.Value.Contains(name))
        {
            return true;
        }

        foreach (Assembly a in AssemblyLoadContext.Default.Assemblies)
        {
            if (string.Equals(a.GetName().Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
    }

    private static HashSet<string> ReadPlatformNames()
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is string tpa)
        {
            foreach (string path in tpa.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                set.Add(Path.GetFileNameWithoutExtension(path));
            }
        }

        return set;
    }

    private sealed class ModuleLoadContext(string name, HotUpdateLoader owner) : AssemblyLoadContext("module:" + name)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            // Earlier modules first; null falls back to the default context (host and runtime).
            return assemblyName.Name is null ? null : owner.FindModule(assemblyName.Name);
        }
    }
}
