/*
 * Checks how a user interface panel's fields are named, bound to elements and wired to handlers,
 * with the sample CodePanel as subject. One test compares collected bindings and element paths,
 * one counts listeners and handler calls through a recording subclass, and one looks for expected
 * lines in the generated source. Each creates its own headless host before building interface
 * objects.
 */
using Meadow.Engine;
using Meadow.Engine.UI;
using Meadow.Host.DevTools;

namespace Meadow.Host.Tests.DevTools;

public sealed class CodePanelTest
{
    [Fact]
    public void The_panel_yields_the_conventional_field_names_and_binds_each_to_its_element()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        CodePanel panel = CodePanel.CreatePanel(UiFactory.CreateCanvas().Transform);

        List<PanelBindingEntry> entries = PanelBinding.Collect(panel.SceneObject);

        // The order counts as well as the names, so moving an element in the hierarchy can fail
        // this check.
        Assert.Equal(CodePanel.FieldNames, entries.Select(e => e.FieldName));
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Warning);
        Assert.Same(panel.SceneObject.GetComponent<Image>(), panel.image_CodePanel);
        // Slider and Toggle each have a child called Background. The path proves which one a field
        // holds, where comparing the object name could not.
        Assert.Equal("Slider/Background", PathOf(panel.image_Background12!, panel.SceneObject));
        Assert.Equal("Toggle/Background", PathOf(panel.image_Background!, panel.SceneObject));
        Assert.Equal("Dropdown/Label", PathOf(panel.text_Label17!, panel.SceneObject));
        Assert.Equal("Dropdown/Template/Scrollbar/Sliding Area/Handle", PathOf(panel.image_Handle29!, panel.SceneObject));
        Assert.Equal("InputField/Text", PathOf(panel.text_Text33!, panel.SceneObject));
        Assert.Equal("Dropdown/Template/Viewport/Content/Item/Item Checkmark", PathOf(panel.image_Item_Checkmark!, panel.SceneObject));
        Assert.NotNull(panel.scrollrect_Template);
        Assert.NotNull(panel.mask_Viewport);
        Assert.NotNull(panel.inputfield_InputField);
    }

    [Fact]
    public void Calling_AddEvent_twice_registers_every_handler_twice()
    {
        using var host = new HeadlessHost();
        SceneObject root = CodePanel.CreatePanel(null).SceneObject;
        // The subclass is added to an object that already carries a CodePanel. The counts of
        // exactly 2 below also show that neither creating the panel nor adding the component
        // registers listeners by itself.
        CountingPanel panel = root.AddComponent<CountingPanel>();

        panel.AddEvent();
        panel.AddEvent();
        panel.button_Button!.OnClick.Invoke();
        // The value is inverted, not set to a constant, so it changes whatever state the toggle
        // starts in.
        panel.toggle_Toggle!.IsOn = !panel.toggle_Toggle.IsOn;
        panel.inputfield_InputField!.Text = "typed";

        Assert.Equal(["click", "click", "toggle", "toggle", "input typed", "input typed"], panel.Calls);
        // These controls are not operated, so their listener counts stand in for handler calls.
        Assert.Equal(2, panel.slider_Slider!.ValueChanged.ListenerCount);
        Assert.Equal(2, panel.scrollrect_Template!.ValueChanged.ListenerCount);
        Assert.Equal(2, panel.scrollbar_Scrollbar!.ValueChanged.ListenerCount);
        Assert.Equal(2, panel.dropdown_Dropdown!.ValueChanged.ListenerCount);
        Assert.Equal(2, panel.toggle_Item!.ValueChanged.ListenerCount);
    }

    [Fact]
    public void Generated_source_declares_the_fields_and_wires_the_handlers()
    {
        using var host = new HeadlessHost();
        CodePanel panel = CodePanel.CreatePanel(null);

        string source = PanelBinding.GenerateSource(panel.SceneObject, "CodePanel", "Meadow.Host.DevTools");

        Assert.Contains("    public Image? image_Background12;\n", source, StringComparison.Ordinal);
        Assert.Contains("    public ScrollView? scrollrect_Template;\n", source, StringComparison.Ordinal);
        // The handler name comes from the part after the underscore: button_Button gives
        // OnButtonClicked and scrollrect_Template gives OnTemplateValueChanged. The value type
        // follows the control, string for an input field and bool for a toggle.
        Assert.Contains("button_Button?.OnClick.AddListener(OnButtonClicked);", source, StringComparison.Ordinal);
        Assert.Contains("scrollrect_Template?.ValueChanged.AddListener(OnTemplateValueChanged);", source, StringComparison.Ordinal);
        Assert.Contains("private void OnInputFieldValueChanged(string value)", source, StringComparison.Ordinal);
        Assert.Contains("private void OnItemValueChanged(bool value)", source, StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks from the component up to the root, putting each name in front, and leaves out the
    /// root's own name. The slider's background gives "Slider/Background", and a component on the
    /// root itself gives an empty path.
    /// </summary>
    private static string PathOf(Component c, SceneObject root)
    {
        var names = new List<string>();
        for (Transform? t = c.Transform; t is not null && !ReferenceEquals(t, root.Transform); t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
        }

        return string.Join('/', names);
    }

    /// <summary>
    /// The overrides replace the base handlers without calling them, and the shared list keeps the
    /// order of calls across controls. Handlers not overridden here still run the base version.
    /// </summary>
    private sealed class CountingPanel : CodePanel
    {
        public List<string> Calls { get; } = [];

        protected override void OnButtonClicked() => Calls.Add("click");

        protected override void OnToggleValueChanged(bool value) => Calls.Add("toggle");

        protected override void OnInputFieldValueChanged(string value) => Calls.Add("input " + value);
    }
}
