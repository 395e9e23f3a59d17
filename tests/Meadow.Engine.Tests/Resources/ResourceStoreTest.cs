/*
 * Checks how named resources are found, loaded and refused. The constructor writes a small
 * resource tree into its own temporary folder and Dispose removes it; xUnit makes a new instance
 * for each test case, so cases don't share files. One test goes through the static
 * BuiltinResources with a host pointed at that folder, the other builds a ResourceStore directly
 * so that its log can be captured.
 */
using Meadow.Engine.Resources;
using Meadow.Engine.Serialization;

namespace Meadow.Engine.Tests.Resources;

public sealed class ResourceStoreTest : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "meadow-res-" + Guid.NewGuid().ToString("N"));

    public ResourceStoreTest()
    {
        string resources = Path.Combine(_root, BuiltinResources.FolderName);
        Directory.CreateDirectory(Path.Combine(resources, "UI"));
        // With the $$ prefix only doubled braces interpolate, so the single JSON braces stay
        // literal.
        AtomicFile.WriteAllText(Path.Combine(resources, "PathSetting.json"), $$"""{ "kind": "data", "type": "{{typeof(PathSetting).FullName}}", "fields": { "version": "1.0.0" } }""");
        AtomicFile.WriteAllText(Path.Combine(resources, "UI", "about.txt"), "about Meadow");
        AtomicFile.WriteAllText(Path.Combine(resources, "UI", "Button.json"), """{ "kind": "template", "object": { "name": "Button" } }""");
        AtomicFile.WriteAllText(Path.Combine(resources, "Broken.json"), "{ nope");
        AtomicFile.WriteAllText(Path.Combine(resources, "UI", "shape.blob"), "xyz");
        // Lies one level above the resource folder, so "../secret" names a file that exists and a
        // null result can't be put down to absence.
        AtomicFile.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
    }

    public sealed class PathSetting : DataAsset
    {
        public string version = "";
    }

    public sealed class Blob(byte[] bytes)
    {
        public byte[] Bytes { get; } = bytes;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Loads_data_assets_templates_and_text_by_name_from_the_player_folder()
    {
        using var host = new HeadlessHost(new PlayerOptions { BuiltinContentPath = _root, PersistentDataPath = _root });

        PathSetting? setting = BuiltinResources.Load<PathSetting>("PathSetting");
        Assert.Equal(("1.0.0", "PathSetting"), (setting?.version, setting?.Name));
        // A second load gives the same instance, so a change made by one caller is seen by the
        // others.
        Assert.Same(setting, BuiltinResources.Load<PathSetting>("PathSetting"));
        Assert.Equal("about Meadow", BuiltinResources.LoadText("UI/about"));
        Assert.Equal("about Meadow", BuiltinResources.LoadText("UI/about.txt"));
        Assert.Null(BuiltinResources.LoadText("../secret"));

        // Loaders are registered on the type by file extension, and this has to happen before the
        // first load of a ".blob".
        ResourceStore.RegisterLoader([".blob"], path => new Blob(File.ReadAllBytes(path)));
        Assert.Equal(3, BuiltinResources.Load<Blob>("UI/shape")?.Bytes.Length);

        SceneObject? button = BuiltinResources.Load<SceneObject>("UI/Button");
        Assert.NotNull(button);
        // The loaded template belongs to no scene; only Instantiate makes a usable copy, marked by
        // its name suffix.
        Assert.Null(button.Scene);
        Assert.Equal("Button(Clone)", Instantiator.Instantiate(button).Name);
    }

    /// <summary>
    /// An absent file is only a warning, while unreadable content, an empty name or a path leaving
    /// the folder is an error.
    /// </summary>
    [Theory]
    [InlineData("Missing", LogType.Warning)]
    [InlineData("UI/missing", LogType.Warning)]
    [InlineData("Broken", LogType.Error)]
    [InlineData("../secret", LogType.Error)]
    [InlineData("UI/../../secret", LogType.Error)]
    [InlineData("/etc/passwd", LogType.Error)]
    [InlineData("", LogType.Error)]
    public void Missing_broken_or_escaping_names_give_null_and_a_log_line(string name, LogType expected)
    {
        var logger = new Logger();
        var log = new CaptureLogSink();
        logger.AddSink(log);
        var store = new ResourceStore(Path.Combine(_root, BuiltinResources.FolderName), log: logger);

        Assert.Null(store.Load<PathSetting>(name));

        // Together with the next check this allows exactly one entry in all.
        Assert.Equal(1, log.Count(expected));
        Assert.DoesNotContain(log.Entries, e => e.Type != expected);
    }
}
