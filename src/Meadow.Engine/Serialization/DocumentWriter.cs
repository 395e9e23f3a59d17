/*
 * Turns live object trees or a data asset into JSON on a Utf8JsonWriter that the caller owns; the
 * caller also writes the surrounding "kind" and "version" properties. For trees, AssignIds must
 * run over all roots before the first WriteObject, because a reference may point forward to an
 * object not yet written. WriteObject then recurses through the children, and sends field values
 * through WriteFields to WriteValue, which calls itself for lists and nested data. A data asset
 * skips the ids: SetContext and WriteFields are enough, and its references can only become asset
 * addresses or null. The id table and the context text are shared by these steps, so one instance
 * serves one document.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.Serialization;

/// <summary>
/// Writes objects, components and data values in the file format. Every object, transform and component of the
/// written trees gets a local id first, so references inside them become {"$ref": id}; other engine objects are
/// written by their asset address, or as null with a warning when they have none.
/// </summary>
internal sealed class DocumentWriter
{
    /// <summary>
    /// Bounds the recursion of WriteValue. Plain data classes that point back at themselves would
    /// otherwise recurse until the stack overflows, which cannot be caught.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly Utf8JsonWriter _w;
    private readonly IAssetResolver? _assets;
    private readonly Logger _log;
    /// <summary>
    /// Compares by reference, so a type that overrides Equals cannot make two objects share an id.
    /// </summary>
    private readonly Dictionary<EngineObject, long> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Where writing currently is, such as "Player/Health"; used only in the warning and exception
    /// texts.
    /// </summary>
    private string _context = string.Empty;

    public DocumentWriter(Utf8JsonWriter writer, IAssetResolver? assets, Logger log)
    {
        _w = writer;
        _assets = assets;
        _log = log;
    }

    /// <summary>
    /// Numbers the object, its live components, then its live children depth first. Numbering
    /// continues across calls, so several roots share one id space. The IsAlive tests must match
    /// those in WriteObject, which looks ids up with the indexer and throws on a missing one.
    /// </summary>
    public void AssignIds(SceneObject root)
    {
        // The count is read before the entry is added, so ids start at 1: a first root with two
        // live components gets 1, 2 and 3, and its first child 4.
        _ids[root] = _ids.Count + 1;
        foreach (Component c in root.Components)
        {
            if (c.IsAlive)
            {
                _ids[c] = _ids.Count + 1;
            }
        }

        foreach (Transform child in root.Transform.Children)
        {
            if (child.SceneObject.IsAlive)
            {
                AssignIds(child.SceneObject);
            }
        }
    }

    public void WriteObject(SceneObject obj)
    {
        _w.WriteStartObject();
        _w.WriteNumber("id", _ids[obj]);
        _w.WriteString("name", obj.Name);
        _w.WriteBoolean("active", obj.ActiveSelf);
        _w.WriteNumber("layer", obj.Layer);
        _w.WriteString("tag", obj.Tag);

        Transform t = obj.Transform;
        _context = obj.Name;
        _w.WriteStartObject("transform");
        _w.WriteNumber("id", _ids[t]);
        // Only a subclass of Transform names its type; a plain one has no "type" property.
        if (t.GetType() != typeof(Transform))
        {
            _w.WriteString("type", TypeResolver.NameOf(t.GetType()));
        }

        _w.WritePropertyName("position");
        WriteValue(t.LocalPosition, typeof(Vector3), 0);
        // Euler angles are rounded to 1e-4 degrees so that writing what was read gives the same text.
        Vector3 euler = t.LocalEulerAngles;
        _w.WritePropertyName("rotation");
        WriteValue(new Vector3(Round(euler.X), Round(euler.Y), Round(euler.Z)), typeof(Vector3), 0);
        _w.WritePropertyName("scale");
        WriteValue(t.LocalScale, typeof(Vector3), 0);
        if (SerializedMember.Of(t.GetType()).Length > 0)
        {
            _w.WritePropertyName("fields");
            WriteFields(t, 0);
        }

        _w.WriteEndObject();

        _w.WriteStartArray("components");
        foreach (Component c in obj.Components)
        {
            // The transform was already written above, and dead components were given no id.
            if (c is Transform || !c.IsAlive)
            {
                continue;
            }

            _context = $"{obj.Name}/{c.GetType().Name}";
            _w.WriteStartObject();
            _w.WriteNumber("id", _ids[c]);
            _w.WriteString("type", TypeResolver.NameOf(c.GetType()));
            // The enabled state goes beside "fields", not among them.
            if (c is Behaviour b)
            {
                _w.WriteBoolean("enabled", b.Enabled);
            }

            _w.WritePropertyName("fields");
            WriteFields(c, 0);
            _w.WriteEndObject();
        }

        _w.WriteEndArray();

        _w.WriteStartArray("children");
        foreach (Transform child in t.Children)
        {
            if (child.SceneObject.IsAlive)
            {
                WriteObject(child.SceneObject);
            }
        }

        _w.WriteEndArray();
        _w.WriteEndObject();
    }

    /// <summary>
    /// Uses the runtime type of the target, so fields of derived classes are included. Values start
    /// at depth + 1, so a top-level field has depth 1.
    /// </summary>
    public void WriteFields(object target, int depth)
    {
        _w.WriteStartObject();
        foreach (SerializedMember m in SerializedMember.Of(target.GetType()))
        {
            _w.WritePropertyName(m.Name);
            WriteValue(m.Field.GetValue(target), m.Type, depth + 1);
        }

        _w.WriteEndObject();
    }

    public void SetContext(string context) => _context = context;

    /// <summary>
    /// Picks the JSON form from the runtime value first; the declared type matters only for arrays,
    /// lists and nested data. Engine objects end as references and are not descended into, so
    /// cycles between them do no harm.
    /// </summary>
    private void WriteValue(object? value, Type type, int depth)
    {
        // Tested before null, so anything at depth 65 throws, even a null.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"{_context}: values nest too deeply to be written (a cycle?).");
        }

        if (value is null)
        {
            _w.WriteNullValue();
            return;
        }

        // A boxed nullable holds the bare value, so the declared type is unwrapped to match;
        // otherwise the member lookup below would inspect Nullable itself.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            type = underlying;
        }

        switch (value)
        {
            case EngineObject o:
                WriteReference(o);
                return;
            case string s:
                _w.WriteStringValue(s);
                return;
            case bool b:
                _w.WriteBooleanValue(b);
                return;
            case char c:
                _w.WriteStringValue(c.ToString());
                return;
            // Combined flags come out as "A, B", and a value without a name as its digits.
            case Enum e:
                _w.WriteStringValue(e.ToString());
                return;
            case float f:
                WriteFloat(f);
                return;
            case double d:
                WriteDouble(d);
                return;
            case decimal m:
                _w.WriteNumberValue(m);
                return;
            case byte or sbyte or short or ushort or int or uint or long:
                _w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            // Kept apart from the other integers because Convert.ToInt64 overflows above
            // long.MaxValue.
            case ulong u:
                _w.WriteNumberValue(u);
                return;
            case Vector2 v:
                Floats(v.X, v.Y);
                return;
            case Vector3 v:
                Floats(v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                Floats(v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion q:
                Floats(q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                Floats(c.R, c.G, c.B, c.A);
                return;
            case Rect r:
                Floats(r.X, r.Y, r.Width, r.Height);
                return;
            case Color32 c:
                Ints(c.R, c.G, c.B, c.A);
                return;
            case RectInt r:
                Ints(r.X, r.Y, r.Width, r.Height);
                return;
            case Vector2Int v:
                Ints(v.X, v.Y);
                return;
            case Vector3Int v:
                Ints(v.X, v.Y, v.Z);
                return;
        }

        if (type.IsArray || SerializedMember.IsList(type))
        {
            Type elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            _w.WriteStartArray();
            foreach (object? item in (IEnumerable)value)
            {
                WriteValue(item, elementType, depth + 1);
            }

            _w.WriteEndArray();
            return;
        }

        // Nested data is written by its declared type, as it is read back.
        _w.WriteStartObject();
        // An instance of a subclass held in a base-typed field therefore loses the fields the
        // subclass adds.
        foreach (SerializedMember m in SerializedMember.Of(type))
        {
            _w.WritePropertyName(m.Name);
            WriteValue(m.Field.GetValue(value), m.Type, depth + 1);
        }

        _w.WriteEndObject();
    }

    private void WriteReference(EngineObject o)
    {
        if (!o.IsAlive)
        {
            _w.WriteNullValue();
            return;
        }

        if (_ids.TryGetValue(o, out long id))
        {
            _w.WriteStartObject();
            _w.WriteNumber("$ref", id);
            _w.WriteEndObject();
            return;
        }

        // Without a resolver the address is null too, so the reference takes the warning path.
        string? address = _assets?.AddressOf(o);
        if (address is null)
        {
            _log.Warning($"{_context}: {o} is neither in the written objects nor an asset with an address; written as null.");
            _w.WriteNullValue();
            return;
        }

        _w.WriteStartObject();
        _w.WriteString("$asset", address);
        _w.WriteEndObject();
    }

    private static float Round(float degrees)
    {
        float r = MathF.Round(degrees, 4);
        // Rounding can reach a full turn: 359.99997 becomes 360, which is written as 0.
        return r >= 360f ? 0f : r;
    }

    private void WriteFloat(float f)
    {
        // JSON has no number for NaN or the infinities and the writer throws on them, so they
        // become strings.
        if (float.IsFinite(f))
        {
            _w.WriteNumberValue(f);
        }
        else
        {
            _w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>
    /// Separate from WriteFloat because widening a float first would print 0.1f as
    /// 0.10000000149011612.
    /// </summary>
    private void WriteDouble(double d)
    {
        if (double.IsFinite(d))
        {
            _w.WriteNumberValue(d);
        }
        else
        {
            _w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
        }
    }

    private void Floats(params ReadOnlySpan<float> values)
    {
        _w.WriteStartArray();
        foreach (float f in values)
        {
            WriteFloat(f);
        }

        _w.WriteEndArray();
    }

    private void Ints(params ReadOnlySpan<int> values)
    {
        _w.WriteStartArray();
        foreach (int i in values)
        {
            _w.WriteNumberValue(i);
        }

        _w.WriteEndArray();
    }
}
