using System.Text;
using System.Text.Json;

namespace Meadow.Engine.Serialization;

/// <summary>
/// The engine's one JSON format for object templates, scenes and data assets (see docs/template-format.md).
/// <list type="bullet">
/// <item>Templates: one object tree. Reading gives a detached tree (outside every scene, no hooks run) that
/// <see cref="Instantiator.Instantiate(SceneObject, Transform?, bool)"/> copies into a scene.</item>
/// <item>Scenes: a list of root objects; <see cref="ReadSceneDefinition"/> makes a build-list entry that rebuilds
/// them on every load.</item>
/// <item>Data assets: one <see cref="DataAsset"/> with its field values.</item>
/// </list>
/// Component and data types are looked up by name in <see cref="Types"/> when a file is read; asset addresses go
/// through <see cref="Assets"/> (the asset manager), and an address it cannot resolve reads as null with a warning.
/// Stored values are those instantiation copies: public fields, [Serialized] fields and public auto-properties.
/// Reading and writing touch no player state beyond making detached objects, so any thread may read files; objects
/// meant for a player are best read on its main thread. Bad files raise <see cref="TemplateFormatException"/>.
/// </summary>
public sealed class TemplateSerializer
{
    /// <summary>The version this code writes and the newest it reads.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Logger? _log;

    public TemplateSerializer(TypeResolver? types = null, IAssetResolver? assets = null, Logger? log = null)
    {
        Types = types ?? TypeResolver.Default;
        Assets = assets;
        _log = log;
    }

    /// <summary>The serializer of the engine: <see cref="TypeResolver.Default"/>, and the asset manager once it sets <see cref="Assets"/>.</summary>
    public static TemplateSerializer Default { get; } = new();

    public TypeResolver Types { get; }

    /// <summary>Resolves asset addresses; null until an asset manager plugs in.</summary>
    public IAssetResolver? Assets { get; set; }

    private Logger Log => _log ?? Engine.Log.Current;

    /// <summary>Reads a template: one detached object tree, each object active as stored.</summary>
    public SceneObject ReadTemplate(string json, string fileName = "template")
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = DocumentReader.Parse(json, fileName);
        DocumentReader reader = NewReader(fileName);
        JsonElement root = reader.Root(doc, "template");
        if (!root.TryGetProperty("object", out JsonElement obj))
        {
            throw reader.Fail("a template holds one \"object\"", "$");
        }

        return reader.ReadObject(obj, "object");
    }

    public SceneObject LoadTemplate(string path) => ReadTemplate(ReadFile(path), path);

    public string WriteTemplate(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Write(w =>
        {
            var writer = new DocumentWriter(w, Assets, Log);
            writer.AssignIds(root);
            w.WriteStartObject();
            w.WriteString("kind", "template");
            w.WriteNumber("version", FormatVersion);
            w.WritePropertyName("object");
            writer.WriteObject(root);
            w.WriteEndObject();
        });
    }

    public void SaveTemplate(SceneObject root, string path) => AtomicFile.WriteAllText(path, WriteTemplate(root));

    /// <summary>Reads the root objects of a scene file as detached trees.</summary>
    public IReadOnlyList<SceneObject> ReadSceneObjects(string json, string fileName = "scene")
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = DocumentReader.Parse(json, fileName);
        DocumentReader reader = NewReader(fileName);
        JsonElement root = reader.Root(doc, "scene");
        return root.TryGetProperty("objects", out JsonElement objects) ? reader.ReadObjects(objects, "objects") : [];
    }

    /// <summary>Writes the given root objects (in order) as a scene file.</summary>
    public string WriteScene(IEnumerable<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        SceneObject[] list = roots.Where(r => r.IsAlive).ToArray();
        return Write(w =>
        {
            var writer = new DocumentWriter(w, Assets, Log);
            foreach (SceneObject r in list)
            {
                writer.AssignIds(r);
            }

            w.WriteStartObject();
            w.WriteString("kind", "scene");
            w.WriteNumber("version", FormatVersion);
            w.WriteStartArray("objects");
            foreach (SceneObject r in list)
            {
                writer.WriteObject(r);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public string WriteScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return WriteScene(scene.GetRootObjects());
    }

    /// <summary>
    /// A build-list entry for a scene file's text. The text is checked now (syntax and every type it names), and each
    /// load builds fresh objects from it; their creation hooks run when the load makes the scene live.
    /// </summary>
    /// <param name="scenePath">The scene's path in the build list ("Assets/Scenes/Main.scene").</param>
    public SceneDefinition ReadSceneDefinition(string json, string scenePath, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(scenePath);
        string file = fileName ?? scenePath;
        using (JsonDocument doc = DocumentReader.Parse(json, file))
        {
            DocumentReader reader = NewReader(file);
            JsonElement root = reader.Root(doc, "scene");
            if (root.TryGetProperty("objects", out JsonElement objects))
            {
                reader.CheckTypes(objects, "objects");
            }
        }

        return new SceneDefinition(scenePath, scene =>
        {
            foreach (SceneObject obj in ReadSceneObjects(json, file))
            {
                scene.AddRoot(obj);
                obj.SetSceneRecursive(scene);
            }
        });
    }

    /// <summary>A build-list entry for the scene file at <paramref name="filePath"/>; <paramref name="scenePath"/> defaults to the file path.</summary>
    public SceneDefinition LoadSceneDefinition(string filePath, string? scenePath = null) =>
        ReadSceneDefinition(ReadFile(filePath), scenePath ?? filePath, filePath);

    /// <summary>Reads a data asset of type <typeparamref name="T"/> (or a subtype the file names).</summary>
    public T ReadData<T>(string json, string fileName = "data")
        where T : DataAsset => (T)ReadData(json, fileName, typeof(T));

    /// <summary>Reads a data asset of the type the file names, which must fit <paramref name="expected"/> when given.</summary>
    public DataAsset ReadData(string json, string fileName, Type? expected)
    {
        ArgumentNullException.ThrowIfNull(json);
        using JsonDocument doc = DocumentReader.Parse(json, fileName);
        DocumentReader reader = NewReader(fileName);
        return reader.ReadData(reader.Root(doc, "data"), expected);
    }

    public T LoadData<T>(string path)
        where T : DataAsset => ReadData<T>(ReadFile(path), path);

    public string WriteData(DataAsset data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Write(w =>
        {
            var writer = new DocumentWriter(w, Assets, Log);
            writer.SetContext(data.Name.Length > 0 ? data.Name : data.GetType().Name);
            w.WriteStartObject();
            w.WriteString("kind", "data");
            w.WriteNumber("version", FormatVersion);
            w.WriteString("type", TypeResolver.NameOf(data.GetType()));
            w.WriteString("name", data.Name);
            w.WritePropertyName("fields");
            writer.WriteFields(data, 0);
            w.WriteEndObject();
        });
    }

    private DocumentReader NewReader(string fileName) => new(fileName, Types, Assets, Log);

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            body(w);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    private static string ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return File.ReadAllText(path);
    }
}
