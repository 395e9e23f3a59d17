/*
 * Checks an input module that steers the UI selection by keyboard and ignores the mouse. Keys and
 * clicks are injected through the fixture's input, host steps let the event system process them,
 * and recorder components on the targets note which events arrive. FirstSelected matters for the
 * order: it is set before the first step, which then selects it, and keys reach whatever is
 * selected. KeyboardScene supplies two buttons for most tests, while the others combine
 * MakeEventSystem with a single bare target.
 */
using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.UI;

namespace Meadow.Host.Tests.Widgets;

public sealed class IgnoreMouseInputModuleTest
{
    [Fact]
    public void Arrows_move_the_selection_and_submit_and_cancel_reach_the_selected_button()
    {
        using var scene = new KeyboardScene();
        scene.Ui.Host.Step();
        Assert.Same(scene.Left, scene.EventSystem.CurrentSelected);

        scene.Ui.Input.Tap(Key.Right);
        scene.Ui.Host.Step(2);
        Assert.Same(scene.Right, scene.EventSystem.CurrentSelected);

        scene.Ui.Input.Tap(Key.Enter);
        scene.Ui.Input.Tap(Key.Escape);
        scene.Ui.Host.Step(2);
        Assert.Equal(1, scene.RightClicks);
        // The exact list also shows that the button's click came from the submit: a pointer event
        // would have added "down" or "click". Submit is delivered before cancel when both keys are
        // tapped together.
        Assert.Equal(["select", "submit", "cancel"], scene.Right.GetComponent<KeyRecorder>()!.Calls);
        Assert.Equal(0, scene.LeftClicks);
    }

    [Fact]
    public void Mouse_clicks_and_pointer_moves_reach_no_element()
    {
        using var scene = new KeyboardScene();
        scene.Ui.Host.Step();

        // Aims at the Right button, placed at x 200 with a width of 160, and the later click at x
        // 60 aims at Left. A click that got through would therefore hit a real target.
        scene.Ui.Input.Click(new Vector2(250f, 110f));
        scene.Ui.Host.Step(3);
        scene.Ui.Input.PointerPosition = new Vector2(60f, 110f);
        scene.Ui.Input.Click(new Vector2(60f, 110f));
        scene.Ui.Host.Step(3);

        Assert.Equal(0, scene.RightClicks + scene.LeftClicks);
        Assert.Same(scene.Left, scene.EventSystem.CurrentSelected);
        // The one "select" comes from the first step, before any mouse input.
        Assert.Equal(["select"], scene.Left.GetComponent<KeyRecorder>()!.Calls);
        Assert.Empty(scene.Right.GetComponent<KeyRecorder>()!.Calls);
    }

    [Fact]
    public void A_held_direction_moves_at_the_press_after_the_repeat_delay_then_at_the_action_rate()
    {
        using var ui = new WidgetsFixture();
        (EventSystem es, _) = KeyboardScene.MakeEventSystem();
        var target = new SceneObject("Target");
        MoveRecorder moves = target.AddComponent<MoveRecorder>();
        es.FirstSelected = target;
        // Short frames keep the timing error small, because a repeat can only fire on a frame and
        // so comes up to 0.01 s late.
        ui.Host.FrameSeconds = 0.01;
        ui.Host.Step();

        ui.Input.Press(Key.Right);
        ui.Host.RunFor(1.0);
        ui.Input.Release(Key.Right);
        // A move sent after the release would add another gap and break the checks below.
        ui.Host.Step(5);

        float[] gaps = moves.Times.Zip(moves.Times.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(moves.Directions, d => Assert.Equal(MoveDirection.Right, d));
        // Moves fall at about 0, 0.5, 0.6, 0.7, 0.8 and 0.9 s, which makes 5 gaps. A seventh at
        // the very end of the second makes 6, depending on how frames line up.
        Assert.InRange(gaps.Length, 5, 6);
        // The upper bound allows one frame of 0.01 s plus 0.001 s for rounding. The first gap is
        // the repeat delay, and the later ones are the interval of 10 moves per second.
        Assert.InRange(gaps[0], 0.5f, 0.5f + 0.011f);
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, 0.1f, 0.1f + 0.011f));
    }

    [Theory]
    [InlineData(PlatformKind.LinuxPlayer, false)]
    [InlineData(PlatformKind.WindowsPlayer, false)]
    [InlineData(PlatformKind.Android, true)]
    public void Without_window_focus_only_mobile_platforms_keep_processing(PlatformKind platform, bool processes)
    {
        using var scene = new KeyboardScene(platform);
        scene.Ui.Host.Step();
        // Focus is lost after the first step, so Left is already selected and a missing click can
        // only mean that the key was not processed.
        scene.Ui.Input.HasFocus = false;

        scene.Ui.Input.Tap(Key.Enter);
        scene.Ui.Host.Step(2);

        Assert.Equal(processes ? 1 : 0, scene.LeftClicks);
    }

    [Fact]
    public void With_nothing_selected_processing_sends_nothing_and_activation_selects_the_first_selected()
    {
        using var ui = new WidgetsFixture();
        (EventSystem es, IgnoreMouseInputModule module) = KeyboardScene.MakeEventSystem();
        var target = new SceneObject("Target");
        KeyRecorder recorder = target.AddComponent<KeyRecorder>();
        ui.Input.Tap(Key.Enter);
        ui.Host.Step(2);
        Assert.Null(es.CurrentSelected);
        Assert.Empty(recorder.Calls);

        es.FirstSelected = target;
        // Called directly with no host step after it, so the selection must happen inside the
        // activation itself.
        module.ActivateModule();
        Assert.Same(target, es.CurrentSelected);
        Assert.Equal(["select"], recorder.Calls);
    }

    [Fact]
    public void An_axis_name_the_input_does_not_know_is_logged_once_and_reads_as_released()
    {
        using var ui = new WidgetsFixture();
        (_, IgnoreMouseInputModule module) = KeyboardScene.MakeEventSystem();
        module.horizontalAxis = "Sideways";
        ui.Host.Step(3);

        // The axis is looked up again on later steps, so the failed name has to be remembered or
        // the error would repeat.
        Assert.Single(ui.Messages(LogType.Error), m => m.Contains("Sideways", StringComparison.Ordinal));
        Assert.Empty(ui.Messages(LogType.Exception));
    }

    /// <summary>Two buttons side by side under a canvas, and an event system with only the keyboard module.</summary>
    private sealed class KeyboardScene : IDisposable
    {
        public KeyboardScene(PlatformKind platform = PlatformKind.LinuxPlayer)
        {
            Ui = new WidgetsFixture(platform);
            Left = UiFactory.CreateButton(Ui.Canvas.Transform, "Left", "Left");
            WidgetsFixture.Place(Left, 0f, 100f, 160f, 30f);
            Right = UiFactory.CreateButton(Ui.Canvas.Transform, "Right", "Right");
            WidgetsFixture.Place(Right, 200f, 100f, 160f, 30f);
            Left.AddComponent<KeyRecorder>();
            Right.AddComponent<KeyRecorder>();
            Left.GetComponent<Button>()!.OnClick.AddListener(() => LeftClicks++);
            Right.GetComponent<Button>()!.OnClick.AddListener(() => RightClicks++);
            (EventSystem, _) = MakeEventSystem();
            // Set before any step is run, so the first step of a test selects Left and records its
            // "select".
            EventSystem.FirstSelected = Left;
        }

        public WidgetsFixture Ui { get; }

        public SceneObject Left { get; }

        public SceneObject Right { get; }

        public EventSystem EventSystem { get; }

        public int LeftClicks { get; private set; }

        public int RightClicks { get; private set; }

        /// <summary>
        /// Static so that tests with their own target can use it without building the two buttons.
        /// </summary>
        public static (EventSystem, IgnoreMouseInputModule) MakeEventSystem()
        {
            var obj = new SceneObject("EventSystem");
            EventSystem es = obj.AddComponent<EventSystem>();
            return (es, obj.AddComponent<IgnoreMouseInputModule>());
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Implements the pointer interfaces although no test expects those events: an event the module
    /// let through would show up in Calls. Entries keep the order of arrival.
    /// </summary>
    private sealed class KeyRecorder : Behaviour, ISubmitHandler, ICancelHandler, ISelectHandler, IPointerClickHandler, IPointerDownHandler
    {
        public List<string> Calls { get; } = [];

        public void OnSubmit(EventData eventData) => Calls.Add("submit");

        public void OnCancel(EventData eventData) => Calls.Add("cancel");

        public void OnSelect(EventData eventData) => Calls.Add("select");

        public void OnPointerClick(PointerEvent eventData) => Calls.Add("click");

        public void OnPointerDown(PointerEvent eventData) => Calls.Add("down");
    }

    /// <summary>
    /// Times and Directions grow together, so the same index in both describes one move. Unscaled
    /// time is stored because the differences between entries are compared with real delays.
    /// </summary>
    private sealed class MoveRecorder : Behaviour, IMoveHandler
    {
        public List<float> Times { get; } = [];

        public List<MoveDirection> Directions { get; } = [];

        public void OnMove(MoveEvent eventData)
        {
            Times.Add((float)Player!.Time.UnscaledTime);
            Directions.Add(eventData.MoveDir);
        }
    }
}
