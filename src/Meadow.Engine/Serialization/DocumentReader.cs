/*
 * Turns parsed JSON into detached object trees or data assets, and reports content that does not
 * fit as a TemplateFormatException carrying the file name and the place in the document. A caller
 * gets a document from Parse, checks its header with Root, then hands the relevant element to
 * ReadObject, ReadObjects, ReadData or CheckTypes. Object reading fills _ids and queues field
 * blocks in _pendingFields while the tree is built, and FinishFields then converts the queued
 * values through ReadFields and ReadValue. That state belongs to one document, so use a new reader
 * for each, and keep the JsonDocument undisposed until reading ends, because the queued elements
 * point into it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Serialization;

/// <summary>
/// Reads one parsed document into engine objects. Objects and components are made first (pass one), field
/// values second, so a reference may point anywhere in the file. Nothing here runs hooks: the objects are
/// detached until they are instantiated or placed in a scene.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// Limit on nested field values, checked in ReadValue: a value at depth 64 is read, one at 65
    /// is refused. It guards the recursion through arrays, lists and plain data, not the nesting of
    /// child objects.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly string _file;
    private readonly TypeResolver _types;
    /// <summary>
    /// May be null; "$asset" references then stay null with a warning.
    /// </summary>
    private readonly IAssetResolver? _assets;
    private readonly Logger _log;
    /// <summary>
    /// Objects, transforms and components share this one id space. Entries are never removed, so a
    /// second read with the same reader would still see the first one's ids.
    /// </summary>
    private readonly Dictionary<long, EngineObject> _ids = [];
    /// <summary>
    /// Field blocks waiting for pass two. The path is kept with them so that a late error still
    /// names its place in the document.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Path)> _pendingFields = [];

    public DocumentReader(string file, TypeResolver types, IAssetResolver? assets, Logger log)
    {
        _file = file;
        _types = types;
        _assets = assets;
        _log = log;
    }

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids. The caller owns the
    /// returned document and must dispose it, but not before reading is over.
    /// </summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException(file, "malformed JSON: " + FirstSentence(e.Message), null, (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e);
        }
    }

    /// <summary>Checks the document's "kind" and returns its root object.</summary>
    public JsonElement Root(JsonDocument doc, string kind)
    {
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail("the document is not a JSON object", "$");
        }

        // A document without "kind" is accepted; one that is present must be a string equal to the
        // expected kind, with case.
        if (root.TryGetProperty("kind", out JsonElement k) && (k.ValueKind != JsonValueKind.String || k.GetString() != kind))
        {
            throw Fail($"expected a {kind} file, found kind {k}", "kind");
        }

        // Must come before the next check, since TryGetInt32 throws InvalidOperationException on a
        // value that is not a number.
        if (root.TryGetProperty("version", out JsonElement v) && v.ValueKind != JsonValueKind.Number)
        {
            throw Fail($"the format version is a number, not {v.ValueKind}", "version");
        }

        // A missing version passes, and so does any integer up to FormatVersion. A fraction such
        // as 1.5 fails TryGetInt32 and is refused here as well.
        if (root.TryGetProperty("version", out v) && (!v.TryGetInt32(out int version) || version > TemplateSerializer.FormatVersion))
        {
            throw Fail($"format version {v} is newer than this reader ({TemplateSerializer.FormatVersion})", "version");
        }

        return root;
    }

    public SceneObject ReadObject(JsonElement e, string path)
    {
        SceneObject obj = ReadObjectShell(e, path, out _);
        FinishFields();
        return obj;
    }

    /// <summary>
    /// Fields are finished once, after the last root is built, so a reference in the first root can
    /// point into the last one.
    /// </summary>
    public List<SceneObject> ReadObjects(JsonElement array, string path)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Fail("expected an array of objects", path);
        }

        var roots = new List<SceneObject>();
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            roots.Add(ReadObjectShell(item, $"{path}[{i++}]", out _));
        }

        FinishFields();
        return roots;
    }

    /// <summary>
    /// The file's own "type" decides what is made, and may be a subclass of the expected type;
    /// without it the expected type is used. This path registers no ids, so references in a data
    /// asset are normally null or "$asset".
    /// </summary>
    public DataAsset ReadData(JsonElement root, Type? expected)
    {
        Type type;
        if (root.TryGetProperty("type", out JsonElement t))
        {
            type = ResolveType(t, "type", typeof(DataAsset));
            if (expected is not null && !expected.IsAssignableFrom(type))
            {
                throw Fail($"the file holds a {type.FullName}, not a {expected.FullName}", "type");
            }
        }
        else
        {
            type = expected ?? throw Fail("a data file names its \"type\"", "$");
        }

        // ResolveType already refuses abstract types named in the file; this catches an abstract
        // type that came in as the expected one.
        if (type.IsAbstract)
        {
            throw Fail($"{type.FullName} is abstract", "type");
        }

        var asset = (DataAsset)SceneObject.CreateInstance(type);
        if (root.TryGetProperty("name", out JsonElement n))
        {
            asset.Name = ReadString(n, "name");
        }

        if (root.TryGetProperty("fields", out JsonElement fields))
        {
            // Read at once instead of queued, because there is no object tree to complete first.
            ReadFields(asset, fields, "fields", 0);
        }

        return asset;
    }

    /// <summary>Names every type the objects of <paramref name="array"/> use, so a bad file fails when it is registered.</summary>
    public void CheckTypes(JsonElement array, string path)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Fail("expected an array of objects", path);
        }

        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            CheckObjectTypes(item, $"{path}[{i++}]");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it. Call sites write "throw Fail(...)", which also
    /// works inside ?? and switch expressions and shows the compiler that the path ends there.
    /// </summary>
    public TemplateFormatException Fail(string message, string path, Exception? inner = null) => new(_file, message, path, inner: inner);

    /// <summary>
    /// Walks the tree as ReadObjectShell does but only resolves types and makes no objects. A
    /// transform, components or children entry of the wrong JSON kind is passed over here and
    /// refused when the object is really read.
    /// </summary>
    private void CheckObjectTypes(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail("expected an object", path);
        }

        if (e.TryGetProperty("transform", out JsonElement tr) && tr.ValueKind == JsonValueKind.Object && tr.TryGetProperty("type", out JsonElement tt))
        {
            ResolveType(tt, path + ".transform.type", typeof(Transform));
        }

        if (e.TryGetProperty("components", out JsonElement comps) && comps.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement c in comps.EnumerateArray())
            {
                string cp = $"{path}.components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement ct))
                {
                    throw Fail("a component names its \"type\"", cp);
                }

                ResolveType(ct, cp + ".type", typeof(Component));
            }
        }

        if (e.TryGetProperty("children", out JsonElement children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement child in children.EnumerateArray())
            {
                CheckObjectTypes(child, $"{path}.children[{i++}]");
            }
        }
    }

    /// <summary>
    /// Builds one object with its transform, components and children but leaves their "fields"
    /// queued. The transform comes before the children because a custom transform type is added in
    /// that step, and children attach to whatever obj.Transform is afterwards.
    /// </summary>
    private SceneObject ReadObjectShell(JsonElement e, string path, out long id)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail("expected an object", path);
        }

        string name = e.TryGetProperty("name", out JsonElement n) ? ReadString(n, path + ".name") : "New Object";
        // A missing "active" means true; the right side runs only when the property exists.
        bool active = !e.TryGetProperty("active", out JsonElement a) || ReadBool(a, path + ".active");
        SceneObject obj = SceneObject.CreateDetached(name, active);
        id = RegisterId(e, obj, path);
        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            // The result is a boxed int: null, fractions and values outside int are refused inside
            // ReadValue, so the cast and the ! hold.
            int value = (int)ReadValue(layer, typeof(int), path + ".layer", 0)!;
            // As uint, a negative layer becomes huge and fails too: 31 passes, while 32 and -1 do
            // not.
            if ((uint)value > 31)
            {
                throw Fail($"layer {value} is not 0 to 31", path + ".layer");
            }

            obj.Layer = value;
        }

        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            obj.Tag = ReadString(tag, path + ".tag");
        }

        if (e.TryGetProperty("transform", out JsonElement tr))
        {
            ReadTransform(obj, tr, path + ".transform");
        }

        if (e.TryGetProperty("components", out JsonElement comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw Fail("expected an array of components", path + ".components");
            }

            int i = 0;
            foreach (JsonElement c in comps.EnumerateArray())
            {
                ReadComponent(obj, c, $"{path}.components[{i++}]");
            }
        }

        if (e.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Fail("expected an array of objects", path + ".children");
            }

            int i = 0;
            foreach (JsonElement child in children.EnumerateArray())
            {
                SceneObject childObj = ReadObjectShell(child, $"{path}.children[{i++}]", out _);
                // The child's own subtree is complete by now, and children are attached in file
                // order.
                obj.Transform.AddChildDirect(childObj.Transform);
            }
        }

        return obj;
    }

    private void ReadTransform(SceneObject obj, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail("expected an object", path);
        }

        if (e.TryGetProperty("type", out JsonElement t))
        {
            Type type = ResolveType(t, path + ".type", typeof(Transform));
            // A detached object already has a transform that is used as it stands, so only a
            // derived type has to be added.
            if (type != typeof(Transform))
            {
                try
                {
                    obj.AddComponent(type);
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
                {
                    // Rewraps a refusal from AddComponent so that the message names the file and
                    // path.
                    throw Fail(ex.Message, path + ".type", ex);
                }
            }
        }

        // Fetched after the type step, so that the id and values below go to the transform the
        // object has now, not to one it had before.
        Transform transform = obj.Transform;
        RegisterId(e, transform, path);
        if (e.TryGetProperty("position", out JsonElement p))
        {
            transform.LocalPosition = (Vector3)ReadValue(p, typeof(Vector3), path + ".position", 0)!;
        }

        if (e.TryGetProperty("rotation", out JsonElement r))
        {
            // Rotation is stored as three Euler angles, unlike a Quaternion field value, which
            // takes four numbers.
            transform.LocalEulerAngles = (Vector3)ReadValue(r, typeof(Vector3), path + ".rotation", 0)!;
        }

        if (e.TryGetProperty("scale", out JsonElement s))
        {
            transform.LocalScale = (Vector3)ReadValue(s, typeof(Vector3), path + ".scale", 0)!;
        }

        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            // Position, rotation and scale hold no references and are set at once; custom fields
            // may, so they wait for pass two.
            _pendingFields.Add((transform, fields, path + ".fields"));
        }
    }

    private void ReadComponent(SceneObject obj, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out JsonElement t))
        {
            throw Fail("a component names its \"type\"", path);
        }

        Type type = ResolveType(t, path + ".type", typeof(Component));
        // Each object has one transform, set up by ReadTransform, so a transform type in the
        // component list is an error.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw Fail($"{type.FullName} is a transform; it goes in the object's \"transform\"", path + ".type");
        }

        Component component = Create<Component>(type, path + ".type");
        // Attached before any field is read, so that Adapt can later find this component through
        // its owner.
        obj.AddComponentDirect(component);
        RegisterId(e, component, path);
        // "enabled" is read only for a Behaviour; on other components it is ignored without a
        // warning.
        if (component is Behaviour b && e.TryGetProperty("enabled", out JsonElement en))
        {
            b.SetEnabledDirect(ReadBool(en, path + ".enabled"));
        }

        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            _pendingFields.Add((component, fields, path + ".fields"));
        }
    }

    /// <summary>
    /// Pass two. It must run after the last shell is built, when _ids is complete. ReadFields does
    /// not add to the queue, so walking the list directly works.
    /// </summary>
    private void FinishFields()
    {
        foreach ((object target, JsonElement fields, string path) in _pendingFields)
        {
            ReadFields(target, fields, path, 0);
        }

        _pendingFields.Clear();
    }

    /// <summary>
    /// An id is optional: without one the target is simply not registered and 0 is returned. Such a
    /// target can still be reached by a reference to another part of the same object, through
    /// Adapt.
    /// </summary>
    private long RegisterId(JsonElement e, EngineObject obj, string path)
    {
        if (!e.TryGetProperty("id", out JsonElement idElement))
        {
            return 0;
        }

        if (!TryGetInteger(idElement, out long id))
        {
            throw Fail("an id is an integer", path + ".id");
        }

        // Two holders of one id would make references ambiguous, so a repeat is an error, even
        // between an object and a component.
        if (!_ids.TryAdd(id, obj))
        {
            throw Fail($"id {id} is used twice", path + ".id");
        }

        return id;
    }

    /// <summary>
    /// Turns a type name into a type that can be created and fits the place it is used in. The same
    /// checks serve CheckTypes and the real read, so a name that passes early resolves by the same
    /// rules later.
    /// </summary>
    private Type ResolveType(JsonElement e, string path, Type baseType)
    {
        string name = ReadString(e, path);
        if (string.IsNullOrWhiteSpace(name))
        {
            throw Fail("a type name is empty", path);
        }

        Type? found;
        try
        {
            // The resolver can answer in two ways: null becomes "unknown type" below, and the
            // listed exceptions become a format error that keeps the cause. Other exceptions pass
            // through unchanged.
            found = _types.Resolve(name);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or BadImageFormatException)
        {
            throw Fail($"'{name}' is not a type name ({ex.Message})", path, ex);
        }

        Type type = found ?? throw Fail($"unknown type '{name}'", path);
        if (!baseType.IsAssignableFrom(type))
        {
            throw Fail($"'{name}' is not a {baseType.Name.ToLowerInvariant()} type", path);
        }

        // A type such as List<> without its argument cannot be instantiated, so it is refused with
        // a message that says what to add.
        if (type.ContainsGenericParameters)
        {
            throw Fail($"'{name}' is an open generic type; name its type arguments", path);
        }

        if (type.IsAbstract || type.IsInterface)
        {
            throw Fail($"'{name}' is an abstract type; name one that can be made", path);
        }

        return type;
    }

    /// <summary>
    /// Makes an instance and turns the listed creation failures, such as a missing constructor,
    /// into errors with a path. The cast relies on ResolveType having checked the base type.
    /// </summary>
    private T Create<T>(Type type, string path)
        where T : class
    {
        try
        {
            return (T)SceneObject.CreateInstance(type);
        }
        catch (Exception ex) when (ex is InvalidOperationException or MissingMethodException or ArgumentException or NotSupportedException)
        {
            throw Fail(ex.Message, path, ex);
        }
    }

    private static bool TryGetInteger(JsonElement e, out long value)
    {
        value = 0;
        // The kind is tested first because TryGetInt64 throws on a value that is not a number. 7
        // passes; "7" in quotes and 7.5 give false.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value);
    }

    /// <summary>
    /// Writes the values the file holds into the target. Members the file leaves out are not
    /// touched and keep what the constructor gave them, and a name that appears twice ends with the
    /// later value.
    /// </summary>
    private void ReadFields(object target, JsonElement fields, string path, int depth)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Fail("expected an object of field values", path);
        }

        SerializedMember[] members = SerializedMember.Of(target.GetType());
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            // Names must match exactly, with case. An unknown name is logged and skipped instead
            // of failing, so a file may hold values for a field the type does not have.
            SerializedMember? member = Array.Find(members, m => m.Name == p.Name);
            if (member is null)
            {
                _log.Warning($"{_file}: {target.GetType().Name} has no stored field '{p.Name}'; the value is ignored ({path}).");
                continue;
            }

            // Depth grows by one per level: a component's field is at 1, an element of a list in
            // it at 2, and a field of a plain-data element at 3.
            object? value = ReadValue(p.Value, member.Type, $"{path}.{p.Name}", depth + 1);
            member.Field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type, choosing by that type and not by the JSON. The
    /// order matters: nullable types are unwrapped before the null check, and engine objects become
    /// references before the plain-data case could try to read them as values.
    /// </summary>
    private object? ReadValue(JsonElement e, Type type, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fail("values nest too deeply", path);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            // For an int? field, null stays null and 5 is read as an int. The depth stays the same
            // because unwrapping adds no JSON level.
            return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, underlying, path, depth);
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is fine for strings, arrays, lists, plain classes and references, but a value
            // type has no null to store.
            if (type.IsValueType)
            {
                throw Fail($"null is not a {type.Name}", path);
            }

            return null;
        }

        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadReference(e, type, path);
        }

        if (type == typeof(string))
        {
            return ReadString(e, path);
        }

        if (type == typeof(bool))
        {
            return ReadBool(e, path);
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type, path);
        }

        // decimal is named separately because .NET does not count it as primitive. bool is
        // primitive but was handled above, since it is not stored as a number.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(e, type, path);
        }

        if (type == typeof(Vector2))
        {
            float[] f = Floats(e, 2, path);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            float[] f = Floats(e, 3, path);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            float[] f = Floats(e, 4, path);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            float[] f = Floats(e, 4, path);
            // Takes the four stored components as they are; nothing is normalized or converted
            // from angles.
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            float[] f = Floats(e, 4, path);
            return new Color(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Rect))
        {
            float[] f = Floats(e, 4, path);
            return new Rect(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color32))
        {
            int[] i = Ints(e, 4, path);
            // Checked before the casts below, which would otherwise cut the value to its low byte:
            // 256 would turn into 0.
            if (Array.Exists(i, v => (uint)v > 255))
            {
                throw Fail("a Color32 channel is 0 to 255", path);
            }

            return new Color32((byte)i[0], (byte)i[1], (byte)i[2], (byte)i[3]);
        }

        if (type == typeof(RectInt))
        {
            int[] i = Ints(e, 4, path);
            return new RectInt(i[0], i[1], i[2], i[3]);
        }

        if (type == typeof(Vector2Int))
        {
            int[] i = Ints(e, 2, path);
            return new Vector2Int(i[0], i[1]);
        }

        if (type == typeof(Vector3Int))
        {
            int[] i = Ints(e, 3, path);
            return new Vector3Int(i[0], i[1], i[2]);
        }

        if (type.IsArray)
        {
            Type elementType = type.GetElementType()!;
            // ArrayLength throws if the value is not a JSON array, so the loop below can enumerate
            // it. An empty JSON array gives an empty array, not null.
            var array = Array.CreateInstance(elementType, ArrayLength(e, path));
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                array.SetValue(ReadValue(item, elementType, $"{path}[{i}]", depth + 1), i);
                i++;
            }

            return array;
        }

        if (SerializedMember.IsList(type))
        {
            Type elementType = type.GetGenericArguments()[0];
            // The count is passed as the constructor's capacity, so the list starts empty and the
            // loop adds the items without regrowing it.
            var list = (IList)Activator.CreateInstance(type, ArrayLength(e, path))!;
            int i = 0;
            foreach (JsonElement item in e.EnumerateArray())
            {
                list.Add(ReadValue(item, elementType, $"{path}[{i++}]", depth + 1));
            }

            return list;
        }

        if (SerializedMember.IsPlainData(type))
        {
            object instance = SceneObject.CreateInstance(type);
            // The instance is held as an object, so for a struct the fields are set in the box and
            // the filled box is returned. A typed local would lose them, because ReadFields would
            // change a copy.
            ReadFields(instance, e, path, depth);
            return instance;
        }

        throw Fail($"values of type {type.FullName} cannot be stored", path);
    }

    /// <summary>
    /// A reference has two written forms besides null, which ReadValue has already handled. A bad
    /// "$ref" is an error, since its target must be in this document; an asset that cannot be
    /// resolved only warns and leaves null.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$ref", out JsonElement r))
        {
            if (!TryGetInteger(r, out long id))
            {
                throw Fail("a $ref is an integer id", path);
            }

            // Works for forward references because values of scene objects are read only after
            // their ids are registered.
            if (!_ids.TryGetValue(id, out EngineObject? target))
            {
                throw Fail($"no object or component has id {id}", path);
            }

            // Adapt gives null when the target neither is, nor leads to, something of the wanted
            // type.
            return Adapt(target, type) ?? throw Fail($"id {id} is a {target.GetType().Name}, not a {type.Name}", path);
        }

        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$asset", out JsonElement a))
        {
            string address = ReadString(a, path + ".$asset");
            object? asset = null;
            try
            {
                asset = _assets?.Resolve(address, type);
            }
            catch (Exception ex)
            {
                // Any failure in the resolver is logged and then treated like a missing asset, so
                // one broken asset does not stop the whole file from loading.
                _log.Exception(ex);
            }

            // The type test matters because the resolver returns a plain object; a mismatched one
            // would otherwise make the field assignment throw later.
            if (asset is null || !type.IsInstanceOfType(asset))
            {
                _log.Warning($"{_file}: asset '{address}' ({type.Name}) could not be resolved; {path} stays null.");
                return null;
            }

            return asset;
        }

        throw Fail("a reference is null, {\"$ref\": id} or {\"$asset\": address}", path);
    }

    /// <summary>Lets a reference to an object stand for its transform or one of its components, and the reverse.</summary>
    private static EngineObject? Adapt(EngineObject target, Type type)
    {
        // An exact fit wins, so a reference to a particular component gives that component even
        // when its object has several of the type.
        if (type.IsInstanceOfType(target))
        {
            return target;
        }

        SceneObject? owner = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (owner is null)
        {
            return null;
        }

        // A Transform field whose id names an object gets that object's transform, and a
        // SceneObject field whose id names a component gets its owner. If the owner has no such
        // component, the caller reports the mismatch.
        return type == typeof(SceneObject) ? owner : owner.GetComponent(type);
    }

    private string ReadString(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail($"expected a string, found {e.ValueKind}", path);

    private bool ReadBool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail($"expected true or false, found {e.ValueKind}", path),
    };

    private object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Names are matched with case. Enum.TryParse also takes a list such as "A, B",
            // combining the values, and digits in a string.
            if (Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? value))
            {
                return value;
            }

            throw Fail($"'{e.GetString()}' is not a {type.Name}", path);
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long number))
        {
            // A number is taken as it is, without checking that the enum defines it, so combined
            // flags can be stored this way.
            return Enum.ToObject(type, number);
        }

        throw Fail($"expected the name of a {type.Name}", path);
    }

    /// <summary>
    /// Returns a boxed value of exactly the requested type, which callers depend on: Floats unboxes
    /// to float and Ints to int, and unboxing to any other type throws.
    /// </summary>
    private object ReadNumber(JsonElement e, Type type, string path)
    {
        // Handled before the number check because a char is written as a string. The length counts
        // UTF-16 units, so a character outside the basic plane, which takes two, is refused.
        if (type == typeof(char))
        {
            string s = ReadString(e, path);
            return s.Length == 1 ? s[0] : throw Fail("a char is a one-character string", path);
        }

        if (e.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)))
        {
            // Non-finite values are written as strings, which JSON numbers cannot hold.
            double special = e.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Fail($"'{e.GetString()}' is not a number", path),
            };
            // The cast to object keeps the two results apart. Without it the conditional would
            // have type double, a float would be boxed as a double, and the unboxing in Floats
            // would fail.
            return type == typeof(float) ? (object)(float)special : special;
        }

        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Fail($"expected a number, found {e.ValueKind}", path);
        }

        bool ok;
        object? result;
        // For integer types the TryGet calls fail on a fraction or an overflow, so 300 for a byte
        // gives ok = false and an error that quotes the text, never a wrapped value.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: ok = e.TryGetSingle(out float f); result = f; break;
            case TypeCode.Double: ok = e.TryGetDouble(out double d); result = d; break;
            case TypeCode.Decimal: ok = e.TryGetDecimal(out decimal m); result = m; break;
            case TypeCode.Byte: ok = e.TryGetByte(out byte b); result = b; break;
            case TypeCode.SByte: ok = e.TryGetSByte(out sbyte sb); result = sb; break;
            case TypeCode.Int16: ok = e.TryGetInt16(out short s16); result = s16; break;
            case TypeCode.UInt16: ok = e.TryGetUInt16(out ushort u16); result = u16; break;
            case TypeCode.Int32: ok = e.TryGetInt32(out int i32); result = i32; break;
            case TypeCode.UInt32: ok = e.TryGetUInt32(out uint u32); result = u32; break;
            case TypeCode.Int64: ok = e.TryGetInt64(out long i64); result = i64; break;
            case TypeCode.UInt64: ok = e.TryGetUInt64(out ulong u64); result = u64; break;
            // Reached by primitive types without a case above, such as nint.
            default: throw Fail($"values of type {type.FullName} cannot be stored", path);
        }

        return ok ? result : throw Fail($"{e.GetRawText()} is not a {type.Name}", path);
    }

    /// <summary>
    /// Reads an array of exactly count numbers; shorter and longer ones are both refused. Elements
    /// go through ReadNumber, so "NaN" and "Infinity" strings work inside vectors too, and an error
    /// names the element's index.
    /// </summary>
    private float[] Floats(JsonElement e, int count, string path)
    {
        if (ArrayLength(e, path) != count)
        {
            throw Fail($"expected an array of {count} numbers", path);
        }

        var result = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, typeof(float), $"{path}[{i}]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// Counterpart of Floats for whole numbers: 1.5 or a value beyond int's range is refused, not
    /// rounded.
    /// </summary>
    private int[] Ints(JsonElement e, int count, string path)
    {
        if (ArrayLength(e, path) != count)
        {
            throw Fail($"expected an array of {count} integers", path);
        }

        var result = new int[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            result[i] = (int)ReadNumber(item, typeof(int), $"{path}[{i}]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// Checks the kind first because GetArrayLength throws a plain InvalidOperationException on
    /// other kinds, without the file and path that Fail adds.
    /// </summary>
    private int ArrayLength(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : throw Fail($"expected an array, found {e.ValueKind}", path);

    /// <summary>
    /// Drops everything from " Path:" on, since the position is reported separately: "Bad value.
    /// Path: $.a" becomes "Bad value." A message without that marker is kept whole, as is one that
    /// starts with it, so the result is not cut to nothing.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
