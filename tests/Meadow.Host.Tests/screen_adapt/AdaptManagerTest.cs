/*
 * Checks how the adaptation manager and its adapters react to screen orientation. Recorder
 * adapters write each call into a shared list, so the tests can compare the exact order of config
 * applications and orientation hooks. An adapter registers when its object is activated and is
 * adapted at once; later calls come from a frame step after the screen size changes. Tests about
 * later turns therefore clear the trace after setup.
 */
using Meadow.Engine;
using ScreenAdapt;

namespace Meadow.Host.Tests.ScreenAdapt;

public sealed class AdaptManagerTest
{
    public sealed class TagConfig
    {
        public string? tag;
    }

    /// <summary>Records every call in a trace shared by all recorders of a test.</summary>
    public class Recorder : AdaptBase<TagConfig, Transform>
    {
        /// <summary>
        /// Must be set before the object is activated, because registration calls the hooks at once
        /// and they use the list without a null check.
        /// </summary>
        public List<string>? Trace;

        /// <summary>
        /// While set, ApplyConfig throws before it writes, so the failed call leaves no entry in
        /// the trace.
        /// </summary>
        public Exception? ThrowOnChange;

        public TagConfig? Current => CurrentConfig;

        public override void OnLandscape() => Trace!.Add($"{Name} landscape");

        public override void OnPortrait() => Trace!.Add($"{Name} portrait");

        public T? Look<T>()
            where T : class => GetBehaviour<T>();

        protected override void ApplyConfig(TagConfig config)
        {
            if (ThrowOnChange is not null)
            {
                throw ThrowOnChange;
            }

            Trace!.Add($"{Name} apply {config.tag}");
        }
    }

    /// <summary>Fills a config from the object's name: a recorder that overrides CopyProperty.</summary>
    public sealed class CopyingRecorder : Recorder
    {
        protected override void CopyProperty(TagConfig config) => config.tag = "copied " + Name;
    }

    /// <summary>
    /// Configuration happens while the object is inactive; activating it then registers the
    /// recorder. With configs and a manager present, two entries are already in the trace on
    /// return.
    /// </summary>
    private static Recorder Make(string name, List<string> trace, bool configs = true) =>
        AdaptFixture.Add<Recorder>(new SceneObject(name), r =>
        {
            r.Trace = trace;
            if (configs)
            {
                r.LandscapeConfig = new TagConfig { tag = "L" };
                r.PortraitConfig = new TagConfig { tag = "P" };
            }
        });

    [Fact]
    public void Registration_applies_the_present_config_then_the_orientation_hook()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Make("A", trace);
        Assert.Equal(["A apply L", "A landscape"], trace);
    }

    [Fact]
    public void A_turn_gives_every_adapter_its_config_before_any_adapter_its_hook()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Make("A", trace);
        Make("B", trace);
        Make("C", trace);
        trace.Clear();

        f.Portrait();
        // The manager goes through its adapters twice, configs first and hooks second, so a hook
        // can rely on every adapter having been given its config.
        Assert.Equal(["A apply P", "B apply P", "C apply P", "A portrait", "B portrait", "C portrait"], trace);
        trace.Clear();

        f.Landscape();
        Assert.Equal(["A apply L", "B apply L", "C apply L", "A landscape", "B landscape", "C landscape"], trace);
    }

    /// <summary>
    /// Landscape means strictly wider than high. Going from 800 x 800 to 801 x 800 therefore
    /// notifies, while 800 x 801 stays portrait like the square before it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, false)]
    [InlineData(720, 1280, 1080, 2340, false)]
    [InlineData(1280, 720, 800, 800, true)]
    [InlineData(800, 800, 801, 800, true)]
    [InlineData(800, 800, 800, 801, false)]
    public void Only_a_change_of_the_longer_side_notifies(int fromW, int fromH, int toW, int toH, bool notifies)
    {
        using var f = new AdaptFixture(fromW, fromH);
        var trace = new List<string>();
        Make("A", trace);
        trace.Clear();
        int resized = 0;
        f.Host.Player.Screen.Resized += _ => resized++;

        f.Turn(toW, toH);

        // The resize event fires in each case, so an empty trace means the manager saw no change
        // of orientation, not that the resize went missing.
        Assert.Equal(1, resized);
        // One turn gives two entries for a single adapter: its config and its hook.
        Assert.Equal(notifies ? 2 : 0, trace.Count);
    }

    [Fact]
    public void A_square_screen_counts_as_portrait()
    {
        using var f = new AdaptFixture(900, 900);
        var trace = new List<string>();
        Recorder a = Make("A", trace);
        Assert.Equal(["A apply P", "A portrait"], trace);
        Assert.False(AdaptManager.IsLandscape());
        Assert.Equal("P", a.Current!.tag);
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_notifies_once()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Recorder a = Make("A", trace);
        // Activation has already registered the adapter, so this second call may add neither an
        // entry nor another round of notifications.
        f.Manager!.Register(a);

        Assert.Single(f.Manager.Registered);
        Assert.Equal(2, trace.Count);
    }

    [Fact]
    public void An_adapter_made_before_the_manager_is_never_adapted()
    {
        using var f = new AdaptFixture(withManager: false);
        var trace = new List<string>();
        Make("Early", trace);
        // A manager does not look for adapters that already exist: registration happens only from
        // the adapter's side, and at that time there was no instance to join.
        AdaptManager manager = new SceneObject("AdaptManager").AddComponent<AdaptManager>();

        f.Portrait();

        Assert.Empty(trace);
        Assert.Empty(manager.Registered);
    }

    [Fact]
    public void A_destroyed_adapter_leaves_the_manager_it_joined_even_after_a_newer_one()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Recorder a = Make("A", trace);
        // The newer manager takes over Instance while the adapter is still registered with the
        // first one. Leaving through Instance would miss the manager that actually holds it.
        AdaptManager newer = new SceneObject("Newer").AddComponent<AdaptManager>();
        Assert.Same(newer, AdaptManager.Instance);

        EngineObject.Destroy(a.SceneObject);
        // Destruction takes effect during the frame, so the step must come before the checks.
        f.Host.Step();
        trace.Clear();
        f.Portrait();

        Assert.Empty(f.Manager!.Registered);
        Assert.Empty(trace);
    }

    [Fact]
    public void A_destroyed_manager_is_no_longer_the_instance()
    {
        using var f = new AdaptFixture();
        EngineObject.Destroy(f.Manager!.SceneObject);
        f.Host.Step();

        Assert.Null(AdaptManager.Instance);
        // Without a manager, creating an adapter must simply not throw; this call is the check
        // itself.
        Make("Late", []);
    }

    [Fact]
    public void A_failing_adapter_is_logged_and_the_others_still_turn()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Make("A", trace);
        Recorder broken = Make("B", trace);
        Make("C", trace);
        // Set only after registration, so the first application succeeds and the failure falls in
        // the turn below.
        broken.ThrowOnChange = new InvalidOperationException("broken config");
        trace.Clear();

        f.Portrait();

        // The failure costs B just its config entry. The pass goes on to C, and B still receives
        // its portrait hook.
        Assert.Equal(["A apply P", "C apply P", "A portrait", "B portrait", "C portrait"], trace);
        Assert.Contains(f.Log.Entries, e => e.Exception is InvalidOperationException { Message: "broken config" });
    }

    [Fact]
    public void Editor_items_create_fill_and_apply_configs()
    {
        using var f = new AdaptFixture();
        var trace = new List<string>();
        Recorder plain = Make("Plain", trace, configs: false);
        CopyingRecorder copying = AdaptFixture.Add<CopyingRecorder>(new SceneObject("Copying"), r => r.Trace = trace);
        // With no configs set, registration skips the application but still calls the orientation
        // hook.
        Assert.Equal(["Plain landscape", "Copying landscape"], trace);
        trace.Clear();

        // Applying a missing config does nothing and does not create one, whereas the copy item
        // below creates it. Its tag stays null because the plain recorder does not override
        // CopyProperty.
        plain.RunEditorItem(Recorder.LandscapeField, Recorder.ApplyConfigItem);
        plain.RunEditorItem(Recorder.PortraitField, Recorder.CopyPropertyItem);
        // Reset creates and fills both configs at once, here from the object's name, and applies
        // neither, so the trace stays empty.
        copying.RunReset();

        Assert.Empty(trace);
        Assert.Null(plain.LandscapeConfig);
        Assert.NotNull(plain.PortraitConfig);
        Assert.Null(plain.PortraitConfig!.tag);
        Assert.Equal("copied Copying", copying.LandscapeConfig!.tag);
        Assert.Equal("copied Copying", copying.PortraitConfig!.tag);

        copying.RunEditorItem(Recorder.PortraitField, Recorder.ApplyConfigItem);
        Assert.Equal(["Copying apply copied Copying"], trace);
        // An unknown field name is refused with an exception and not silently ignored.
        Assert.Throws<ArgumentException>(() => copying.RunEditorItem("Other", Recorder.ApplyConfigItem));
    }

    [Fact]
    public void Component_lookups_are_cached_including_misses()
    {
        using var f = new AdaptFixture();
        Recorder a = Make("A", []);

        Assert.Null(a.Look<Meadow.Engine.Graphics.Camera>());
        a.SceneObject.AddComponent<Meadow.Engine.Graphics.Camera>();
        // The first lookup stored the miss, so a camera added later is not found. Code that adds
        // components at run time must do so before the first lookup.
        Assert.Null(a.Look<Meadow.Engine.Graphics.Camera>());
        Assert.Same(a.Transform, a.Look<Transform>());
    }
}
