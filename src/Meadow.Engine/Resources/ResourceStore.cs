using System.Collections.Concurrent;
using Meadow.Engine.Serialization;

namespace Meadow.Engine.Resources;

/// <summary>
/// Resources shipped in one folder, looked up by name: a path relative to the folder with '/' between folders and
/// usually without extension ("ResourcesPathSetting", "UI/Icons/close"). JSON files hold data assets and templates
/// (<see cref="TemplateSerializer"/>); any file can be read as text or bytes; other asset kinds (textures, say) come
/// from loaders their subsystem registers with <see cref="RegisterLoader{T}"/>. Loaded assets and templates are
/// kept, so the same name gives the same object. A missing resource gives null and a warning; a name that leaves
/// the folder gives null and an error. Thread-safe; the assets themselves belong to the main thread.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_jsonExtensions = [".json"];
    private static readonly string[] s_textExtensions = [".txt", ".json", ".bytes", ".xml", ".csv", ".yaml", ".md"];
    private static readonly string[] s_bytesExtensions = [".bytes", ".txt"];
    private static readonly ConcurrentDictionary<Type, (string[] Extensions, Func<string, object?> Load)> s_loaders = new();

    private readonly object _gate = new();
    private readonly Dictionary<(string, Type), object> _cache = [];
    private readonly TemplateSerializer _serializer;
    private readonly Logger? _log;

    public ResourceStore(string folder, TemplateSerializer? serializer = null, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = Path.GetFullPath(folder);
        _serializer = serializer ?? TemplateSerializer.Default;
        _log = log;
    }

    /// <summary>The folder resources are read from (absolute).</summary>
    public string Folder { get; }

    private Logger Log => _log ?? Engine.Log.Current;

    /// <summary>
    /// Lets <see cref="Load{T}"/> make <typeparamref name="T"/> from a file with one of <paramref name="extensions"/>
    /// (tried in order). <paramref name="load"/> gets the file's full path. A later registration replaces an earlier one.
    /// </summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, T?> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(load);
        s_loaders[typeof(T)] = (extensions, path => load(path));
    }

    /// <summary>
    /// The resource <paramref name="name"/> as <typeparamref name="T"/>: a <see cref="DataAsset"/> type reads a data
    /// file, <see cref="SceneObject"/> a template (a detached tree to instantiate), <see cref="string"/> and byte[] the
    /// raw file, other types a registered loader. Null (with a warning) when there is none.
    /// </summary>
    public T? Load<T>(string name)
        where T : class => (T?)Load(name, typeof(T));

    public object? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(string))
        {
            return LoadText(name);
        }

        if (type == typeof(byte[]))
        {
            return LoadBytes(name);
        }

        lock (_gate)
        {
            if (name is not null && _cache.TryGetValue((name, type), out object? cached))
            {
                return cached;
            }
        }

        object? loaded;
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            loaded = LoadWith(name, type, s_jsonExtensions, path =>
            {
                DataAsset asset = _serializer.ReadData(File.ReadAllText(path), path, type);
                if (asset.Name.Length == 0)
                {
                    asset.Name = Path.GetFileNameWithoutExtension(path);
                }

                return asset;
            });
        }
        else if (type == typeof(SceneObject))
        {
            loaded = LoadWith(name, type, s_jsonExtensions, _serializer.LoadTemplate);
        }
        else if (FindLoader(type) is { } loader)
        {
            loaded = LoadWith(name, type, loader.Extensions, loader.Load);
        }
        else
        {
            Log.Error($"Built-in resources cannot load {type.Name} (no loader for that type); '{name}' not loaded.");
            return null;
        }

        if (loaded is not null && !type.IsInstanceOfType(loaded))
        {
            Log.Warning($"Built-in resource '{name}' is a {loaded.GetType().Name}, not a {type.Name}.");
            return null;
        }

        if (loaded is not null)
        {
            lock (_gate)
            {
                if (_cache.TryGetValue((name!, type), out object? raced))
                {
                    return raced;
                }

                _cache[(name!, type)] = loaded;
            }
        }

        return loaded;
    }

    /// <summary>The text of the resource file (UTF-8), or null with a warning when it is missing.</summary>
    public string? LoadText(string name) => (string?)LoadWith(name, typeof(string), s_textExtensions, File.ReadAllText);

    /// <summary>The bytes of the resource file, or null with a warning when it is missing.</summary>
    public byte[]? LoadBytes(string name) => (byte[]?)LoadWith(name, typeof(byte[]), s_bytesExtensions, File.ReadAllBytes);

    /// <summary>Whether a file for <paramref name="name"/> exists (any extension).</summary>
    public bool Exists(string name) => IsValidName(name) && Find(name, []) is not null;

    /// <summary>Forgets the loaded assets; the next load reads the files again.</summary>
    public void UnloadAll()
    {
        lock (_gate)
        {
            _cache.Clear();
        }
    }

    private object? LoadWith(string? name, Type type, string[] extensions, Func<string, object?> read)
    {
        if (name is null || !IsValidName(name))
        {
            Log.Error($"Built-in resource name '{name}' is not a path inside {Folder}; nothing loaded.");
            return null;
        }

        string? path = Find(name, extensions);
        if (path is null)
        {
            Log.Warning($"Built-in resource '{name}' ({type.Name}) was not found in {Folder}.");
            return null;
        }

        try
        {
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TemplateFormatException)
        {
            Log.Error($"Built-in resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The file for <paramref name="name"/>: the exact file when the name has its extension, else the first of <paramref name="extensions"/>, else any.</summary>
    private string? Find(string name, string[] extensions)
    {
        string full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!IsInside(full))
        {
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        string? dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        foreach (string ext in extensions)
        {
            if (File.Exists(full + ext))
            {
                return full + ext;
            }
        }

        string stem = Path.GetFileName(full);
        string? any = Directory.EnumerateFiles(dir, stem + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        return any is not null && IsInside(any) ? any : null;
    }

    private bool IsInside(string full) => full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>A relative path of plain segments: no root, no "." or "..", no backslash or wildcard.</summary>
    private static bool IsValidName(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.IndexOfAny(['\\', '*', '?', '\0', ':']) >= 0)
        {
            return false;
        }

        foreach (string segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    private static (string[] Extensions, Func<string, object?> Load)? FindLoader(Type type)
    {
        if (s_loaders.TryGetValue(type, out var exact))
        {
            return exact;
        }

        foreach (KeyValuePair<Type, (string[], Func<string, object?>)> pair in s_loaders)
        {
            if (type.IsAssignableFrom(pair.Key))
            {
                return pair.Value;
            }
        }

        return null;
    }
}
