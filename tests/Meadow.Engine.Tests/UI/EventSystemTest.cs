/*
 * Checks how the UI event system tracks the selected object, dispatches events to handlers,
 * switches input modules and turns a pointer click into a button click. Two helpers record what
 * they receive: a behaviour that logs select and deselect calls, and an input module whose wish to
 * be active the test controls. Module switches and clicks take effect when the fixture's host is
 * stepped, while selection changes act at once.
 */
using System.Numerics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Tests.UI;

public sealed class EventSystemTest
{
    private sealed class Recorder : Behaviour, ISelectHandler, IDeselectHandler
    {
        public List<string> Calls { get; } = [];

        public SceneObject? SelectDuringSelect { get; set; }

        public void OnSelect(EventData eventData)
        {
            Calls.Add("select " + Name);
            if (SelectDuringSelect is not null)
            {
                // Asks for another selection while the outer SetSelected is still notifying this
                // object.
                eventData.EventSystem!.SetSelected(SelectDuringSelect);
            }
        }

        public void OnDeselect(EventData eventData) => Calls.Add("deselect " + Name);
    }

    private sealed class ProbeModule : InputModule
    {
        public bool Wants { get; set; }

        public List<string> Log { get; } = [];

        /// <summary>
        /// The base conditions still apply; Wants can only hold the module back, not force it
        /// active.
        /// </summary>
        public override bool ShouldActivateModule() => base.ShouldActivateModule() && Wants;

        public override void ActivateModule() => Log.Add("activate");

        public override void DeactivateModule() => Log.Add("deactivate");

        public override void Process() => Log.Add("process");
    }

    [Fact]
    public void Selection_deselects_the_old_object_first_and_refuses_reentry()
    {
        using var ui = new UiFixture();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        Recorder ra = a.AddComponent<Recorder>();
        Recorder rb = b.AddComponent<Recorder>();
        rb.SelectDuringSelect = c;

        ui.EventSystem.SetSelected(a);
        ui.EventSystem.SetSelected(b);

        Assert.Equal(["select A", "deselect A"], ra.Calls);
        Assert.Equal(["select B"], rb.Calls);
        // B's nested request for C was dropped, not queued, so B stays selected and the busy flag
        // is cleared afterwards.
        Assert.Same(b, ui.EventSystem.CurrentSelected);
        Assert.False(ui.EventSystem.AlreadySelecting);

        // Selecting the object that is already selected must raise no second event.
        ui.EventSystem.SetSelected(b);
        Assert.Equal(["select B"], rb.Calls);
    }

    [Fact]
    public void Executing_on_a_null_or_destroyed_target_is_a_no_op()
    {
        using var ui = new UiFixture();
        var data = new EventData(ui.EventSystem);
        var gone = new SceneObject("Gone");
        gone.AddComponent<Recorder>();
        // The variable still holds a non-null reference after this, and the object had a handler
        // for Select, so Execute has to notice the destruction itself.
        EngineObject.DestroyImmediate(gone);

        Assert.False(UiEvents.Execute(null, data, UiEvents.Select));
        Assert.False(UiEvents.Execute(gone, data, UiEvents.Select));
        Assert.Null(UiEvents.ExecuteHierarchy(null, data, UiEvents.Submit));
    }

    [Fact]
    public void The_module_asking_to_activate_becomes_current_and_the_previous_one_is_deactivated()
    {
        using var ui = new UiFixture();
        ProbeModule probe = ui.EventSystemObject.AddComponent<ProbeModule>();
        // Wants is still false, so the pointer module takes the first frame and the probe logs
        // nothing.
        ui.Host.Step();
        Assert.IsType<PointerInputModule>(ui.EventSystem.CurrentInputModule);

        probe.Wants = true;
        ui.Host.Step();
        Assert.Same(probe, ui.EventSystem.CurrentInputModule);
        // Activation and the first Process happen within the same frame.
        Assert.Equal(["activate", "process"], probe.Log);

        // With no module asking, the current one keeps processing.
        probe.Wants = false;
        ui.Host.Step();
        Assert.Same(probe, ui.EventSystem.CurrentInputModule);

        // The pointer module asks when the pointer moves.
        ui.Input.PointerPosition = new Vector2(10f, 10f);
        ui.Host.Step();
        Assert.IsType<PointerInputModule>(ui.EventSystem.CurrentInputModule);
        // The second "process" comes from the frame in which nobody asked. In the frame of the
        // switch the probe is deactivated without being processed again.
        Assert.Equal(["activate", "process", "process", "deactivate"], probe.Log);
    }

    [Fact]
    public void A_click_on_a_button_raises_its_click_once()
    {
        using var ui = new UiFixture();
        SceneObject b = UiFactory.CreateButton(ui.Canvas.Transform);
        UiFixture.Place(b, 100f, 100f, 160f, 30f);
        int clicks = 0;
        b.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        // The point lies inside the button, which is placed at 100,100 with a size of 160 by 30.
        ui.Input.Click(new Vector2(150f, 110f));
        // Running several frames also exposes a click that is raised again in a later one.
        ui.Host.Step(3);

        Assert.Equal(1, clicks);
        Assert.Same(b, ui.EventSystem.CurrentSelected);
    }
}
