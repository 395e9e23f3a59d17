/*
 * Tests the state and notifications of dropdowns, input fields, toggles, sliders and events.
 * Widgets are made by UiFactory under a UiFixture canvas, listeners record what they receive, and
 * the test compares that record with the final state. Values set through a property may notify,
 * while the WithoutNotify setters must stay silent. Keyboard input needs the field to be selected
 * first and a host step to deliver it. The last test checks which listeners survive when an object
 * is instantiated.
 */
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class WidgetTest
{
    [Fact]
    public void Dropdown_listener_may_clear_and_refill_its_own_control_during_the_invoke()
    {
        using var ui = new UiFixture();
        Dropdown dropdown = UiFactory.CreateDropdown(ui.Canvas.Transform, ["A", "B"]).GetComponent<Dropdown>()!;
        var seen = new List<int>();
        // Changes the dropdown from inside its own notification. The silent setter keeps the new
        // value from calling this listener again, and re-adding itself last leaves it as the sole
        // registration.
        void Refill(int v)
        {
            seen.Add(v);
            dropdown.ClearOptions();
            dropdown.ValueChanged.RemoveAllListeners();
            dropdown.AddOptions(["X", "Y", "Z"]);
            dropdown.SetValueWithoutNotify(2);
            dropdown.ValueChanged.AddListener(Refill);
        }

        dropdown.ValueChanged.AddListener(Refill);
        // The offset of 100 tells this listener's entry from the other's. Refill removes it while
        // the event is being raised, yet it still gets its call and records 101.
        dropdown.ValueChanged.AddListener(v => seen.Add(100 + v));

        dropdown.Value = 1;

        // Both listeners of the snapshot ran once; the refill left exactly one listener and notified nothing.
        Assert.Equal([1, 101], seen);
        Assert.Equal(1, dropdown.ValueChanged.ListenerCount);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Z", dropdown.CaptionText!.Content);
    }

    [Fact]
    public void Dropdown_no_selection_shows_an_empty_caption_and_values_clamp()
    {
        using var ui = new UiFixture();
        Dropdown dropdown = UiFactory.CreateDropdown(ui.Canvas.Transform, ["WebCamera", "Image", "Video"]).GetComponent<Dropdown>()!;
        int notified = 0;
        dropdown.ValueChanged.AddListener(_ => notified++);

        // An index of -1 stands for no selection and is not clamped up to 0.
        dropdown.SetValueWithoutNotify(-1);
        Assert.False(dropdown.HasSelection);
        Assert.Equal(string.Empty, dropdown.CaptionText!.Content);

        // With three options the highest index is 2, so 7 becomes 2.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Video", dropdown.CaptionText.Content);

        dropdown.ClearOptions();
        Assert.False(dropdown.HasSelection);
        Assert.Equal(string.Empty, dropdown.CaptionText.Content);
        // Only the move from -1 to 2 notified; the silent set and the clearing of the options did
        // not.
        Assert.Equal(1, notified);

        dropdown.AddOptions(["a", "b", "c"]);
        // Index 2 outlives the clearing, so the caption picks up the third of the new options.
        Assert.Equal("c", dropdown.CaptionText.Content);

        dropdown.Interactable = false;
        dropdown.Show();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void Dropdown_list_picks_an_item_and_closes()
    {
        using var ui = new UiFixture();
        SceneObject obj = UiFactory.CreateDropdown(ui.Canvas.Transform, ["A", "B", "C"]);
        Dropdown dropdown = obj.GetComponent<Dropdown>()!;
        int picked = -1;
        dropdown.ValueChanged.AddListener(v => picked = v);
        ui.Host.Step();

        dropdown.Show();
        Assert.True(dropdown.IsExpanded);
        Transform content = obj.Transform.Find("Dropdown List/Viewport/Content")!;
        Toggle item = content.Find("Item 1: B")!.SceneObject.GetComponent<Toggle>()!;
        // Flipping the toggle guarantees a change whatever its starting state, which stands in for
        // a click on the item.
        item.IsOn = !item.IsOn;
        ui.Host.Step();

        Assert.Equal(1, picked);
        Assert.False(dropdown.IsExpanded);
        // After the step the list object is gone from the hierarchy, not merely hidden.
        Assert.Null(obj.Transform.Find("Dropdown List"));
    }

    [Fact]
    public void Duplicate_listeners_each_run_and_are_counted()
    {
        var e = new UiEvent();
        int n = 0;
        void Add() => n++;
        e.AddListener(Add);
        e.AddListener(Add);

        e.Invoke();

        Assert.Equal(2, n);
        Assert.Equal(2, e.ListenerCount);
        // The delegate passed here equals both registrations, since target and method match, but
        // only one of them is removed.
        e.RemoveListener(Add);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void Input_field_ends_edit_once_with_the_typed_text()
    {
        using var ui = new UiFixture();
        InputField field = UiFactory.CreateInputField(ui.Canvas.Transform).GetComponent<InputField>()!;
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // Seeds the field silently, so "7" is missing from the recorded changes while typed text
        // is added after it.
        field.SetTextWithoutNotify("7");
        ui.Host.Step();

        ui.EventSystem.SetSelected(field.SceneObject);
        // Two characters typed within one frame are reported as a single change, "7-3".
        ui.Input.Type("-3");
        ui.Host.Step();
        ui.Input.Tap(Key.Backspace);
        ui.Host.Step();
        ui.Input.Type("4");
        ui.Host.Step();
        Assert.Empty(ends);

        ui.Input.Tap(Key.Enter);
        ui.Host.Step();
        // Enter has already ended the edit, so losing the selection afterwards must not report a
        // second end.
        ui.EventSystem.SetSelected(null);
        ui.Host.Step();

        Assert.Equal(["7-3", "7-", "7-4"], changes);
        Assert.Equal(["7-4"], ends);
        Assert.Equal("7-4", field.TextComponent!.Content);
        Assert.False(field.Placeholder!.Enabled);
    }

    [Fact]
    public void Input_field_end_edit_on_deselect_and_escape_restores()
    {
        using var ui = new UiFixture();
        InputField field = UiFactory.CreateInputField(ui.Canvas.Transform).GetComponent<InputField>()!;
        field.ContentType = InputContentType.IntegerNumber;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        ui.EventSystem.SetSelected(field.SceneObject);
        // The integer content type drops the letter and keeps the digits, giving "12".
        ui.Input.Type("1a2");
        ui.Host.Step();
        ui.EventSystem.SetSelected(null);
        // Deselecting ends the edit at once, without waiting for a step.
        Assert.Equal(["12"], ends);

        ui.EventSystem.SetSelected(field.SceneObject);
        ui.Input.Type("9");
        ui.Host.Step();
        // Escape throws away the "9" and returns to "12", the text held when the field was
        // selected. It still ends the edit, hence the second "12" in the record.
        ui.Input.Tap(Key.Escape);
        ui.Host.Step();
        Assert.Equal(["12", "12"], ends);
        Assert.Equal("12", field.Text);
    }

    [Fact]
    public void Toggle_and_slider_notify_only_on_change_and_without_notify_stays_quiet()
    {
        using var ui = new UiFixture();
        Toggle toggle = UiFactory.CreateToggle(ui.Canvas.Transform).GetComponent<Toggle>()!;
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform).GetComponent<Slider>()!;
        var events = new List<string>();
        toggle.ValueChanged.AddListener(v => events.Add("toggle " + v));
        slider.ValueChanged.AddListener(v => events.Add("slider " + v));

        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        toggle.IsOn = true;
        slider.WholeNumbers = true;
        slider.MaxValue = 10f;
        slider.SetValueWithoutNotify(3f);
        // Whole numbers turn 3.2 into 3, which is already the value, so nothing is raised. The
        // next line clamps 12 to 10 and does notify.
        slider.Value = 3.2f;
        slider.Value = 12f;

        Assert.Equal(["toggle True", "slider 10"], events);
        Assert.True(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void Instantiation_copies_persistent_listeners_onto_the_copy_and_drops_runtime_ones()
    {
        using var ui = new UiFixture();
        SceneObject template = UiFactory.CreateButton(ui.Canvas.Transform);
        Button button = template.GetComponent<Button>()!;
        Counter counter = template.AddComponent<Counter>();
        // A persistent listener is stored as a target and a method name, and instantiation points
        // it at the Counter on the copy.
        button.OnClick.AddPersistentListener(counter, nameof(Counter.Hit));
        // Adding 100 would make it obvious if this runtime listener had been carried over to the
        // copy.
        button.OnClick.AddListener(() => counter.Hits += 100);

        SceneObject copy = Instantiator.Instantiate(template, ui.Canvas.Transform);
        copy.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, counter.Hits);
        Assert.Equal(1, copy.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    public sealed class Counter : Behaviour
    {
        public int Hits { get; set; }

        public void Hit() => Hits++;
    }
}
