/*
 * Checks how templates, scenes and data assets are written to JSON and read back, and how bad
 * input is reported. The nested types supply the value kinds, and BuildTree fills them with
 * awkward values and references that the round-trip and mutation tests share. NewSerializer pairs
 * a serializer with an in-memory asset table and a captured log, so tests can tell a tolerated
 * problem, which gives a warning, from a fatal one, which throws TemplateFormatException with the
 * file name. Tests that instantiate or load scenes need a live host and use the default
 * serializer.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.Serialization;
using Meadow.Testing;

namespace Meadow.Engine.Tests.Serialization;

public sealed class TemplateSerializerTest
{
    public enum Mode
    {
        Idle,
        Running,
        Done,
    }

    public struct Cell
    {
        public float weight;
        public Vector2Int at;
    }

    /// <summary>
    /// The initial hp of 10 serves as a marker: an entry read from an empty object must still show
    /// it. The type refers to itself, so a chain of values ends with a null next.
    /// </summary>
    public sealed class Stats
    {
        public int hp = 10;
        public List<string> tags = [];
        public Cell cell;
        public Stats? next;
    }

    /// <summary>
    /// Stands for an external asset: a file holds only its address, never its content, so one
    /// without an address can't be stored.
    /// </summary>
    public sealed class Icon : EngineObject
    {
    }

    /// <summary>
    /// Named in files only by its open form, which the reader must refuse because no instance can
    /// be made without a type argument.
    /// </summary>
    public sealed class Generic<T> : Behaviour
    {
        public T? value;
    }

    /// <summary>
    /// Holds a field for each value kind the round trip covers. When adding a kind, add it here,
    /// set it in BuildTree and assert it in the round-trip test, or it goes unchecked.
    /// </summary>
    public sealed class Everything : Behaviour
    {
        public bool flag;
        public byte small;
        public long big;
        public float f;
        public double d;
        public char letter;
        public string? text;
        public Mode mode;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q;
        public Color color;
        public Color32 c32;
        public Rect rect;
        public RectInt rectInt;
        public Vector2Int v2i;
        public Vector3Int v3i;
        public int[] ints = [];
        public List<Vector3> points = [];
        public Stats? stats;
        public Cell cell;
        public int? maybe;
        public float notFinite;
        public Everything? peer;
        public Transform? childTransform;
        public SceneObject? childObject;
        public List<Everything?> peers = [];
        public Icon? icon;
        public Icon? missingIcon;
        /// <summary>
        /// Dictionaries aren't stored. After reading, the field holds what this initialiser gives,
        /// so only "kept" is there and the entry added by BuildTree is not.
        /// </summary>
        public Dictionary<string, int> unsupported = new() { ["kept"] = 1 };

        /// <summary>
        /// The attribute is what gets a private field stored; the next private field has none and
        /// must come back with its initial 7.
        /// </summary>
        [Serialized]
        private float _hidden;

        private int _notStored = 7;

        /// <summary>
        /// Auto-implemented, and its value is expected to survive the round trip like that of a
        /// public field.
        /// </summary>
        public string Auto { get; set; } = "";

        public float Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        public int NotStored
        {
            get => _notStored;
            set => _notStored = value;
        }
    }

    /// <summary>
    /// Records what a behaviour can see at creation, to prove that its fields and references are
    /// filled in before the hook runs.
    /// </summary>
    public sealed class SeesFieldsWhenCreated : Behaviour
    {
        /// <summary>
        /// Static and so shared between tests: each test that uses it has to clear it first. xUnit
        /// runs the tests of one class one after another, which keeps them from mixing.
        /// </summary>
        public static readonly List<string> Seen = [];

        public string label = "";

        public SeesFieldsWhenCreated? partner;

        /// <summary>
        /// A missing partner leaves the part after the colon empty, as in "b:".
        /// </summary>
        protected override void OnCreated() => Seen.Add($"{label}:{partner?.label}");

        protected override void OnFirstFrame() => Seen.Add($"{label}:first");
    }

    /// <summary>
    /// Takes the place of an object's ordinary transform when added, so both its own field and the
    /// inherited placement have to be stored.
    /// </summary>
    public sealed class Anchored : Transform
    {
        [Serialized]
        private Vector2 _pivot = new(0.5f, 0.5f);

        public Vector2 Pivot
        {
            get => _pivot;
            set => _pivot = value;
        }
    }

    /// <summary>
    /// The initial values matter: a file that leaves out resourcesVersion must still give 1, and
    /// Running differs from the "Idle" in the file, so the read is visible.
    /// </summary>
    public sealed class Settings : DataAsset
    {
        public string version = "";
        public int resourcesVersion = 1;
        public Mode mode = Mode.Running;
        public List<Stats> entries = [];
        public Icon? icon;
    }

    private sealed class Assets : IAssetResolver
    {
        public Dictionary<string, object> ByAddress { get; } = [];

        /// <summary>
        /// An unknown address gives null, which the serializer has to turn into a warning.
        /// </summary>
        public object? Resolve(string address, Type type) => ByAddress.GetValueOrDefault(address);

        /// <summary>
        /// Compares by reference. With no match FirstOrDefault gives an empty pair whose key is
        /// null, and that null means the asset has no address.
        /// </summary>
        public string? AddressOf(object asset) => ByAddress.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
    }

    /// <summary>
    /// Each call has its own table and log, so warnings can be counted exactly.
    /// </summary>
    private static (TemplateSerializer Serializer, Assets Assets, CaptureLogSink Log) NewSerializer()
    {
        var assets = new Assets();
        var logger = new Logger();
        var sink = new CaptureLogSink();
        logger.AddSink(sink);
        return (new TemplateSerializer(assets: assets, log: logger), assets, sink);
    }

    /// <summary>
    /// Gives a root with one child, both with an Everything whose references form a cycle. The
    /// unaddressed icon and the outsider can't be expressed in a template file, so each costs one
    /// warning when written. The caller chooses the outsider, which may be another tree.
    /// </summary>
    private static SceneObject BuildTree(Icon icon, Icon unaddressed, SceneObject outsider)
    {
        SceneObject root = SceneObject.CreateDetached("Root");
        root.Layer = 5;
        root.Tag = "Player";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // Inactive, with its component disabled further down, so both flags are tested away from
        // their defaults.
        SceneObject child = SceneObject.CreateDetached("Child", active: false);
        child.Transform.SetParent(root.Transform, false);
        Everything a = root.AddComponent<Everything>();
        Everything b = child.AddComponent<Everything>();
        b.Enabled = false;

        a.flag = true;
        a.small = 200;
        // Too large for a double to hold exactly, so a detour through floating point would change
        // it.
        a.big = long.MaxValue;
        // Neither this nor the third below has an exact decimal form; the test compares them
        // exactly, so enough digits must be written.
        a.f = 0.1f;
        a.d = 1.0 / 3.0;
        a.letter = 'ő';
        a.text = "héllo \"world\" 你好";
        a.mode = Mode.Done;
        a.v2 = new Vector2(1, 2);
        a.v3 = new Vector3(1, 2, 3);
        a.v4 = new Vector4(1, 2, 3, 4);
        a.q = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        a.color = new Color(0.25f, 0.5f, 0.75f, 1f);
        a.c32 = new Color32(1, 2, 3, 255);
        a.rect = new Rect(1, 2, 3, 4);
        a.rectInt = new RectInt(-1, -2, 3, 4);
        a.v2i = new Vector2Int(5, 6);
        a.v3i = new Vector3Int(7, 8, 9);
        a.ints = [1, 2, 3];
        a.points = [Vector3.UnitX, Vector3.UnitY];
        a.stats = new Stats { hp = 3, tags = ["x", "y"], cell = new Cell { weight = 2.5f, at = new Vector2Int(1, 1) }, next = new Stats { hp = 4 } };
        a.cell = new Cell { weight = 1.5f, at = new Vector2Int(2, 3) };
        a.maybe = 42;
        // JSON has no number for infinity, so the value needs another form in the file.
        a.notFinite = float.NegativeInfinity;
        a.peer = b;
        a.childTransform = child.Transform;
        a.childObject = child;
        // A list with another object, the owner itself and a null, whose places must all be kept.
        a.peers = [b, a, null];
        a.icon = icon;
        a.missingIcon = unaddressed;
        a.Auto = "auto";
        a.Hidden = 9.5f;
        // Set to something other than 7 so that storing it by mistake would show.
        a.NotStored = 99;
        a.unsupported["changed"] = 2;
        b.peer = a;
        // Points out of the tree, so it has no id in the file and reads back as null.
        b.childObject = outsider;
        b.text = null;
        return root;
    }

    [Fact]
    public void Round_trip_keeps_every_value_kind_and_remaps_references_inside_the_file()
    {
        (TemplateSerializer serializer, Assets assets, CaptureLogSink log) = NewSerializer();
        var icon = new Icon();
        // Only this icon gets an address; the second one passed to BuildTree stays unknown to the
        // resolver.
        assets.ByAddress["Assets/_App/icon.png"] = icon;
        SceneObject template = BuildTree(icon, new Icon(), SceneObject.CreateDetached("Elsewhere"));

        string json = serializer.WriteTemplate(template);
        Assert.Equal(2, log.Count(LogType.Warning)); // the unaddressed icon and the outside object
        // Cleared so that the next check sees only what reading logs: the dropped references must
        // not cause a second round of warnings.
        log.Clear();

        SceneObject root = serializer.ReadTemplate(json, "Root.json");
        Assert.Empty(log.Entries);
        Assert.Null(root.Scene);
        Assert.Equal(("Root", 5, "Player", true), (root.Name, root.Layer, root.Tag, root.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // Compared with a tolerance, unlike position and scale, because the angles are worked out
        // from a rotation.
        Assert.True(Vector3.Distance(new Vector3(10, 20, 30), root.Transform.LocalEulerAngles) < 1e-3f);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);

        SceneObject child = root.Transform.Find("Child")!.SceneObject;
        Assert.False(child.ActiveSelf);
        Everything a = root.GetComponent<Everything>()!;
        // Taken from the copy, so the reference checks below prove that links lead to the new
        // objects and not to the template's.
        Everything b = child.GetComponent<Everything>()!;
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);

        Assert.True(a.flag);
        Assert.Equal((byte)200, a.small);
        Assert.Equal(long.MaxValue, a.big);
        Assert.Equal(0.1f, a.f);
        Assert.Equal(1.0 / 3.0, a.d);
        Assert.Equal('ő', a.letter);
        Assert.Equal("héllo \"world\" 你好", a.text);
        Assert.Equal(Mode.Done, a.mode);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (a.v2, a.v3, a.v4));
        Assert.Equal(Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), a.q);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), a.color);
        Assert.Equal(new Color32(1, 2, 3, 255), a.c32);
        Assert.Equal((new Rect(1, 2, 3, 4), new RectInt(-1, -2, 3, 4)), (a.rect, a.rectInt));
        Assert.Equal((new Vector2Int(5, 6), new Vector3Int(7, 8, 9)), (a.v2i, a.v3i));
        Assert.Equal([1, 2, 3], a.ints);
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], a.points);
        Assert.Equal((3, "x,y", 2.5f, 4), (a.stats!.hp, string.Join(',', a.stats.tags), a.stats.cell.weight, a.stats.next!.hp));
        Assert.Null(a.stats.next.next);
        Assert.Equal((1.5f, new Vector2Int(2, 3)), (a.cell.weight, a.cell.at));
        Assert.Equal(42, a.maybe);
        Assert.Equal(float.NegativeInfinity, a.notFinite);
        Assert.Equal("auto", a.Auto);
        Assert.Equal(9.5f, a.Hidden);
        Assert.Equal(7, a.NotStored);
        // The unsupported field is also passed over without a warning, as the count above is just
        // two.
        Assert.Equal(["kept"], a.unsupported.Keys);

        Assert.Same(b, a.peer);
        Assert.Same(a, b.peer);
        Assert.Same(child.Transform, a.childTransform);
        Assert.Same(child, a.childObject);
        Assert.Equal<Everything?>([b, a, null], a.peers);
        Assert.Same(icon, a.icon);
        Assert.Null(a.missingIcon);
        Assert.Null(b.childObject);
        Assert.Null(b.text);

        // Writing what was read gives the same text.
        Assert.Equal(json, serializer.WriteTemplate(root));
    }

    [Fact]
    public void A_transform_subclass_keeps_its_type_its_fields_and_its_children()
    {
        (TemplateSerializer serializer, _, _) = NewSerializer();
        SceneObject root = SceneObject.CreateDetached("Panel");
        SceneObject child = SceneObject.CreateDetached("Label");
        child.Transform.SetParent(root.Transform, false);
        // Added after the child was attached, so the swap of transforms has to carry existing
        // children over.
        root.AddComponent<Anchored>().Pivot = new Vector2(0, 1);
        root.Transform.LocalPosition = new Vector3(4, 5, 6);

        SceneObject read = serializer.ReadTemplate(serializer.WriteTemplate(root), "Panel.json");

        // IsType demands the exact class, so a plain Transform would fail here.
        Anchored t = Assert.IsType<Anchored>(read.Transform);
        Assert.Equal((new Vector2(0, 1), new Vector3(4, 5, 6)), (t.Pivot, t.LocalPosition));
        // Checks the link from child to parent, which could still point to a replaced transform
        // while the parent's list looks right.
        Assert.Same(t, read.Transform.GetChild(0).Parent);
    }

    [Fact]
    public void Unresolved_asset_reads_as_null_with_a_warning()
    {
        (TemplateSerializer serializer, _, CaptureLogSink log) = NewSerializer();
        string json = $$"""
            { "kind": "template", "object": { "name": "A", "components": [
              { "type": "{{typeof(Everything).FullName}}", "fields": { "icon": { "$asset": "Assets/gone.png" } } } ] } }
            """;

        SceneObject obj = serializer.ReadTemplate(json, "A.json");

        Assert.Null(obj.GetComponent<Everything>()!.icon);
        // The message must name both the missing address and the file it was used in, or the
        // warning can't be traced.
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Assets/gone.png") && e.Message.Contains("A.json"));
    }

    public static TheoryData<string, string[]> BadFiles => new()
    {
        { "{ \"kind\": \"template\",\n  \"object\": { \"name\": } }", ["Bad.json(2,", "malformed JSON"] },
        { "{ \"kind\": \"template\", \"object\": { \"components\": [ { \"type\": \"No.Such.Type\" } ] } }", ["Bad.json", "No.Such.Type", "object.components[0].type"] },
        { $"{{ \"kind\": \"template\", \"object\": {{ \"components\": [ {{ \"type\": \"{typeof(Everything).FullName}\", \"fields\": {{ \"f\": \"fast\" }} }} ] }} }}", ["Bad.json", "object.components[0].fields.f"] },
        { $"{{ \"kind\": \"template\", \"object\": {{ \"components\": [ {{ \"type\": \"{typeof(Everything).FullName}\", \"fields\": {{ \"peer\": {{ \"$ref\": 99 }} }} }} ] }} }}", ["Bad.json", "id 99"] },
        { "{ \"kind\": \"template\", \"object\": { \"components\": [ { \"type\": \"System.String\" } ] } }", ["Bad.json", "not a component"] },
        { "{ \"kind\": \"scene\", \"objects\": [] }", ["Bad.json", "expected a template"] },
        { "{ \"kind\": \"template\", \"object\": { \"layer\": 40 } }", ["Bad.json", "layer 40"] },
        { "{ \"kind\": \"template\", \"version\": \"1\", \"object\": { } }", ["Bad.json", "the format version is a number, not String", "at version"] },
        { "{ \"kind\": \"template\", \"object\": { \"id\": \"1\" } }", ["Bad.json", "an id is an integer", "object.id"] },
        { "{ \"kind\": \"template\", \"object\": { \"transform\": { \"id\": [] } } }", ["Bad.json", "an id is an integer", "object.transform.id"] },
        { $"{{ \"kind\": \"template\", \"object\": {{ \"components\": [ {{ \"type\": \"{typeof(Everything).FullName}\", \"fields\": {{ \"peer\": {{ \"$ref\": \"1\" }} }} }} ] }} }}", ["Bad.json", "a $ref is an integer id"] },
        { "{ \"kind\": \"template\", \"object\": { \"components\": [ { \"type\": 5 } ] } }", ["Bad.json", "expected a string, found Number", "object.components[0].type"] },
        { "{ \"kind\": \"template\", \"object\": { \"components\": [ { \"type\": \"\" } ] } }", ["Bad.json", "a type name is empty"] },
        { "{ \"kind\": \"template\", \"object\": { \"transform\": { \"type\": \" \" } } }", ["Bad.json", "a type name is empty", "object.transform.type"] },
        { $"{{ \"kind\": \"template\", \"object\": {{ \"components\": [ {{ \"type\": \"{typeof(Generic<>).FullName}\" }} ] }} }}", ["Bad.json", "open generic type"] },
        { $"{{ \"kind\": \"template\", \"object\": {{ \"components\": [ {{ \"type\": \"{typeof(Behaviour).FullName}\" }} ] }} }}", ["Bad.json", "abstract type"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_file_fails_naming_the_file_and_where(string json, string[] expected)
    {
        (TemplateSerializer serializer, _, _) = NewSerializer();

        // Throws accepts this exact exception type only, so a raw JSON or cast exception fails the
        // test.
        TemplateFormatException e = Assert.Throws<TemplateFormatException>(() => serializer.ReadTemplate(json, "Bad.json"));

        Assert.Equal("Bad.json", e.FileName);
        foreach (string text in expected)
        {
            Assert.Contains(text, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Template_instantiates_into_a_scene_with_fields_set_before_creation_and_references_to_the_copy()
    {
        using var host = new HeadlessHost();
        // Emptied here because the scene test fills the same list.
        SeesFieldsWhenCreated.Seen.Clear();
        string type = typeof(SeesFieldsWhenCreated).FullName!;
        // The two references differ on purpose: "a" names the component with id 4, while "b" names
        // the object with id 1, from which the component of the field's type has to be found. The
        // first also points forward to something not read yet.
        string json = $$"""
            { "kind": "template", "object": { "id": 1, "name": "Pair",
              "components": [ { "id": 2, "type": "{{type}}", "fields": { "label": "a", "partner": { "$ref": 4 } } } ],
              "children": [ { "id": 3, "name": "B", "components": [ { "id": 4, "type": "{{type}}", "fields": { "label": "b", "partner": { "$ref": 1 } } } ] } ] } }
            """;

        SceneObject template = TemplateSerializer.Default.ReadTemplate(json, "Pair.json");
        // Reading a template runs no creation hook; that waits for the instantiation.
        Assert.Empty(SeesFieldsWhenCreated.Seen);

        SceneObject copy = Instantiator.Instantiate(template);
        var a = copy.GetComponent<SeesFieldsWhenCreated>()!;
        var b = copy.Transform.Find("B")!.SceneObject.GetComponent<SeesFieldsWhenCreated>()!;
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        // Each behaviour sees its partner's label, so the fields of the whole copy are set before
        // the first hook runs. No frame is stepped, so there is no "first" entry.
        Assert.Equal(["a:b", "b:a"], SeesFieldsWhenCreated.Seen);
    }

    [Fact]
    public void Scene_file_builds_a_scene_whose_objects_are_all_created_before_any_first_frame()
    {
        using var host = new HeadlessHost();
        SeesFieldsWhenCreated.Seen.Clear();
        string type = typeof(SeesFieldsWhenCreated).FullName!;
        string json = $$"""
            { "kind": "scene", "version": 1, "objects": [
              { "id": 1, "name": "A", "components": [ { "id": 2, "type": "{{type}}", "fields": { "label": "a", "partner": { "$ref": 4 } } } ] },
              { "id": 3, "name": "B", "components": [ { "id": 4, "type": "{{type}}", "fields": { "label": "b" } } ] } ] }
            """;
        host.Player.Scenes.AddToBuild(TemplateSerializer.Default.ReadSceneDefinition(json, "Assets/Scenes/Pair.scene"));

        Scene scene = host.Player.Scenes.LoadScene("Pair");
        // The first-frame hooks need this step, as loading only runs the creation hooks.
        host.Step();

        Assert.Equal(["A", "B"], scene.GetRootObjects().Select(o => o.Name));
        // Both creations come before both first frames. The reference from "a" crosses from one
        // root object to another, and "b" has no partner.
        Assert.Equal(["a:b", "b:", "a:first", "b:first"], SeesFieldsWhenCreated.Seen);
        Assert.Same(scene, host.Player.Scenes.FindObject("B")!.Scene);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the generic type's name is spelled out here and
    /// has to be changed by hand if the class is renamed or moved.
    /// </summary>
    [Theory]
    [InlineData("Gone.Component", "unknown type 'Gone.Component'")]
    [InlineData("", "a type name is empty")]
    [InlineData("Meadow.Engine.Tests.Serialization.TemplateSerializerTest+Generic`1", "open generic type")]
    [InlineData("Meadow.Engine.Behaviour", "abstract type")]
    public void Scene_definition_checks_its_types_when_made(string type, string expected)
    {
        // The type sits in a child object, so the check has to go down the tree and not stop at
        // the roots.
        string json = $$"""{ "kind": "scene", "objects": [ { "children": [ { "components": [ { "type": "{{type}}" } ] } ] } ] }""";

        // No scene is loaded: a wrong type must show up when the definition is read, not later
        // during play.
        TemplateFormatException e = Assert.Throws<TemplateFormatException>(() =>
            TemplateSerializer.Default.ReadSceneDefinition(json, "Assets/Scenes/Broken.scene"));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains("Assets/Scenes/Broken.scene", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_asset_reads_by_name_keeps_initial_values_for_missing_fields_and_round_trips()
    {
        (TemplateSerializer serializer, Assets assets, CaptureLogSink log) = NewSerializer();
        var icon = new Icon();
        assets.ByAddress["Assets/icon.png"] = icon;
        // No type is given, so it comes from the type argument of ReadData. "renamed" matches no
        // field and must only give a warning.
        string json = """
            {
              // hand-written: comments and a trailing comma are fine
              "kind": "data", "name": "ResourcesPathSetting",
              "fields": { "version": "1.0.0", "mode": "Idle", "entries": [ { "hp": 1, "tags": ["a"] }, { } ],
                          "icon": { "$asset": "Assets/icon.png" }, "renamed": 3, },
            }
            """;

        Settings s = serializer.ReadData<Settings>(json, "ResourcesPathSetting.json");

        Assert.Equal(("ResourcesPathSetting", "1.0.0", 1, Mode.Idle), (s.Name, s.version, s.resourcesVersion, s.mode));
        // The empty second entry keeps the initial hp of 10.
        Assert.Equal([1, 10], s.entries.Select(e => e.hp));
        Assert.Same(icon, s.icon);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("renamed"));

        string written = serializer.WriteData(s);
        Settings again = serializer.ReadData<Settings>(written, "again.json");
        // The hand-written text can't be matched, so the written form is compared with itself
        // after another read.
        Assert.Equal(written, serializer.WriteData(again));
        // The type name is added on writing although the source had none, so the result can be
        // read without knowing the type.
        Assert.Contains(typeof(Settings).FullName!, written, StringComparison.Ordinal);
    }

    [Fact]
    public void Registered_assembly_supplies_types_the_resolver_did_not_know()
    {
        // Left without the host's assemblies, so the type is unknown until its assembly is
        // registered; the null before shows that the registration makes the difference.
        var resolver = new TypeResolver(includeHostAssemblies: false);
        Assert.Null(resolver.Resolve(typeof(Everything).FullName!));

        resolver.Register(typeof(Everything).Assembly);

        Assert.Same(typeof(Everything), resolver.Resolve(typeof(Everything).FullName!));
        Assert.Same(typeof(Everything), resolver.Resolve(typeof(Everything).AssemblyQualifiedName!));
    }

    [Fact]
    public void Mutated_templates_scenes_and_data_fail_only_with_a_format_error()
    {
        (TemplateSerializer serializer, Assets assets, _) = NewSerializer();
        var icon = new Icon();
        assets.ByAddress["Assets/_App/icon.png"] = icon;
        SceneObject tree = BuildTree(icon, new Icon(), SceneObject.CreateDetached("Elsewhere"));
        string template = serializer.WriteTemplate(tree);
        // The second tree has the first as its outsider, so the scene text also holds a reference
        // between two root objects.
        string scene = serializer.WriteScene([tree, BuildTree(icon, new Icon(), tree)]);
        string data = serializer.WriteData(new Settings { version = "1", entries = [new Stats { tags = ["a"] }], icon = icon });

        // The seed is fixed so that a failing input can be produced again.
        Mutations.Run(seed: 16, count: 3000, Mutations.Texts(template, scene, data), bytes =>
        {
            // Invalid byte sequences become replacement characters instead of throwing, so damaged
            // text still gets to the reader.
            string json = System.Text.Encoding.UTF8.GetString(bytes);
            // A mutant may still read well or fail with a format error naming the right file. Any
            // other exception, or one whose file name doesn't start with "M.", gets past the
            // filter and fails the test.
            try
            {
                // The kind is found by text search, since a mutant may not parse at all. One with
                // a damaged kind falls through to another reader, which must reject it just as
                // cleanly.
                if (json.Contains("\"kind\":\"scene\"", StringComparison.Ordinal) || json.Contains("\"kind\": \"scene\"", StringComparison.Ordinal))
                {
                    // The third argument is the name used in errors; the asset path would not pass
                    // the filter below.
                    SceneDefinition definition = serializer.ReadSceneDefinition(json, "Assets/Scenes/M.scene", "M.scene");
                    _ = serializer.ReadSceneObjects(json, "M.scene");
                }
                else if (json.Contains("\"data\"", StringComparison.Ordinal))
                {
                    // Only the base type is asked for, so the concrete type has to come from the
                    // file, which a mutation may have spoiled.
                    _ = serializer.ReadData(json, "M.json", typeof(DataAsset));
                }
                else
                {
                    _ = serializer.ReadTemplate(json, "M.json");
                }
            }
            catch (TemplateFormatException e) when (e.FileName.StartsWith("M.", StringComparison.Ordinal))
            {
            }
        }, json: true);
    }
}
