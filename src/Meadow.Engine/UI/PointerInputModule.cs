/*
 * Turns one frame of input state into UI events. Process first serves the selected object with
 * update, move and submit or cancel, skipping the later steps once an earlier one has used its
 * event, and then handles the mouse whatever the keyboard did. One pointer event is kept between
 * frames, so the hover, press and drag found in one frame are still known when the button goes up
 * in a later one. Hover is settled before the press, and the press before drag and release, so
 * handlers get their events in that order.
 */
using System.Numerics;
using Meadow.Engine.Mathematics;

namespace Meadow.Engine.UI;

/// <summary>
/// The default input module: the mouse (hover, press, click, drag, scroll over raycast graphics) and the
/// keyboard (update-selected every frame; with navigation events, moves with a repeat delay, submit and cancel).
/// It asks to be current when the pointer moves or presses, or a navigation key is used.
/// </summary>
public sealed class PointerInputModule : InputModule
{
    private readonly List<RaycastResult> _hits = [];
    /// <summary>
    /// Created by the first ProcessPointer call and then reused, because it carries the press, drag
    /// and hover state from frame to frame.
    /// </summary>
    private PointerEvent? _pointer;
    /// <summary>
    /// Negative infinity lets the first move through without a wait, since no time is at or below
    /// it.
    /// </summary>
    private float _prevActionTime = float.NegativeInfinity;
    private Vector2 _lastMoveVector;
    /// <summary>
    /// 0 while the axes rest, 1 after the first step in a direction, higher while that direction
    /// repeats.
    /// </summary>
    private int _consecutiveMoveCount;
    /// <summary>
    /// Until the first activation this makes ShouldActivateModule ask for the module even with no
    /// input.
    /// </summary>
    private bool _activatedOnce;

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    public string SubmitButton { get; set; } = "Submit";

    public string CancelButton { get; set; } = "Cancel";

    /// <summary>
    /// Sets the wait between repeats of a held direction: 10 gives 0.1 seconds. At 0 the wait is
    /// infinite, so after a first move only a new press moves again.
    /// </summary>
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>
    /// Seconds between the first and second move of a held direction; later repeats use
    /// InputActionsPerSecond.
    /// </summary>
    public float RepeatDelay { get; set; } = 0.5f;

    public bool ForceModuleActive { get; set; }

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule())
        {
            return false;
        }

        InputState input = Input;
        return ForceModuleActive || !_activatedOnce
            || input.GetButtonDown(SubmitButton) || input.GetButtonDown(CancelButton)
            || !MathEx.Approximately(input.GetAxisRaw(HorizontalAxis), 0f) || !MathEx.Approximately(input.GetAxisRaw(VerticalAxis), 0f)
            || input.PointerDelta.LengthSquared() > 0f || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1);
    }

    public override void ActivateModule()
    {
        _activatedOnce = true;
        EventSystem? es = EventSystem;
        if (es is null)
        {
            return;
        }

        // An existing selection is kept; FirstSelected only fills in when nothing is selected.
        SceneObject? toSelect = es.CurrentSelected ?? es.FirstSelected;
        es.SetSelected(toSelect, GetBaseEventData());
    }

    public override void DeactivateModule()
    {
        if (_pointer?.PointerEnter is not null)
        {
            // With no new object there is no common ancestor, so exit goes to the hovered object
            // and all its parents. PointerEnter becomes null, and hovering the same object later
            // sends enter again.
            HandleEnterExit(_pointer, null);
        }
    }

    public override void Process()
    {
        EventSystem? es = EventSystem;
        if (es is null || !es.IsFocused)
        {
            return;
        }

        // Sent even when navigation events are off. A selected object that uses this event keeps
        // the same key press from also moving or submitting.
        bool used = SendUpdateSelected(es);
        if (es.SendNavigationEvents)
        {
            if (!used)
            {
                used = SendMove(es);
            }

            if (!used)
            {
                SendSubmit(es);
            }
        }

        ProcessPointer(es);
    }

    private bool SendUpdateSelected(EventSystem es)
    {
        if (es.CurrentSelected is null)
        {
            return false;
        }

        EventData data = GetBaseEventData();
        UiEvents.Execute(es.CurrentSelected, data, UiEvents.UpdateSelected);
        return data.Used;
    }

    private bool SendSubmit(EventSystem es)
    {
        if (es.CurrentSelected is null)
        {
            return false;
        }

        // Submit and cancel share one event, so if both buttons go down in the same frame the
        // cancel handler sees whether submit was used.
        EventData data = GetBaseEventData();
        if (Input.GetButtonDown(SubmitButton))
        {
            UiEvents.Execute(es.CurrentSelected, data, UiEvents.Submit);
        }

        if (Input.GetButtonDown(CancelButton))
        {
            UiEvents.Execute(es.CurrentSelected, data, UiEvents.Cancel);
        }

        return data.Used;
    }

    private bool SendMove(EventSystem es)
    {
        float time = UnscaledTime;
        InputState input = Input;
        var move = new Vector2(input.GetAxisRaw(HorizontalAxis), input.GetAxisRaw(VerticalAxis));
        if (MathEx.Approximately(move.X, 0f) && MathEx.Approximately(move.Y, 0f))
        {
            // Letting go ends the repeat run, so the next hold starts with the long delay again.
            _consecutiveMoveCount = 0;
            return false;
        }

        bool pressed = input.GetButtonDown(HorizontalAxis) || input.GetButtonDown(VerticalAxis);
        // A positive dot product means less than 90 degrees from the last move. A turn from right
        // to up gives 0 and counts as a new direction.
        bool similar = Vector2.Dot(move, _lastMoveVector) > 0f;
        if (!pressed)
        {
            // A fresh press skips this wait. With the defaults, holding right from time 0 moves at
            // 0, again just after 0.5, then about every 0.1 seconds.
            float wait = similar && _consecutiveMoveCount == 1 ? RepeatDelay : 1f / InputActionsPerSecond;
            if (time <= _prevActionTime + wait)
            {
                return false;
            }
        }

        MoveEvent data = GetMoveEvent(move.X, move.Y, 0.6f);
        // A push too weak to have a direction counts as rest and ends the repeat run.
        if (data.MoveDir == MoveDirection.None)
        {
            _consecutiveMoveCount = 0;
            return false;
        }

        UiEvents.Execute(es.CurrentSelected, data, UiEvents.Move);
        // The repeat state advances whether or not a handler used the move, so an unanswered
        // direction is still sent at the repeat rate.
        _consecutiveMoveCount = similar ? _consecutiveMoveCount + 1 : 1;
        _prevActionTime = time;
        _lastMoveVector = move;
        return data.Used;
    }

    private void ProcessPointer(EventSystem es)
    {
        InputState input = Input;
        _pointer ??= new PointerEvent(es);
        PointerEvent p = _pointer;
        // PointerEvent does not override Reset, so its own press, drag and hover fields survive
        // this call. The position must be set before the raycast, which reads it from the event.
        p.Reset();
        p.Position = input.PointerPosition;
        p.Delta = input.PointerDelta;
        p.ScrollDelta = input.ScrollDelta;
        es.RaycastAll(p, _hits);
        p.CurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        SceneObject? hit = _hits.Count > 0 ? _hits[0].Object : null;
        HandleEnterExit(p, hit);

        if (input.GetMouseButtonDown(0))
        {
            p.Button = 0;
            p.EligibleForClick = true;
            p.Dragging = false;
            p.PressPosition = p.Position;
            p.PressRaycast = p.CurrentRaycast;

            // Pressing somewhere else than the selection drops the selection (a new selectable selects itself on down).
            if (!ReferenceEquals(UiEvents.GetHandler<ISelectHandler>(hit), es.CurrentSelected))
            {
                es.SetSelected(null, p);
            }

            // An object that handles only clicks is still recorded as pressed; without the
            // fallback its click would be lost on release.
            SceneObject? pressed = UiEvents.ExecuteHierarchy(hit, p, UiEvents.PointerDown) ?? UiEvents.GetHandler<IPointerClickHandler>(hit);
            p.PointerPress = pressed;
            p.RawPointerPress = hit;
            p.PointerDrag = UiEvents.GetHandler<IDragHandler>(hit);
        }

        if (input.GetMouseButton(0) && p.PointerDrag is not null)
        {
            // With a threshold of 10, a press at (100, 100) becomes a drag at (106, 108), exactly
            // 10 pixels away. Starting a drag also rules out a click for this press.
            if (!p.Dragging && (p.Position - p.PressPosition).Length() >= es.DragThreshold)
            {
                UiEvents.Execute(p.PointerDrag, p, UiEvents.BeginDrag);
                p.Dragging = true;
                p.EligibleForClick = false;
            }

            if (p.Dragging && p.Delta != Vector2.Zero)
            {
                UiEvents.Execute(p.PointerDrag, p, UiEvents.Drag);
            }
        }

        if (input.GetMouseButtonUp(0))
        {
            UiEvents.Execute(p.PointerPress, p, UiEvents.PointerUp);
            SceneObject? clickHandler = UiEvents.GetHandler<IPointerClickHandler>(hit);
            // The click handler now under the pointer must be the object that took the press, so
            // sliding off before release cancels the click.
            if (p.PointerPress is not null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick)
            {
                p.ClickCount++;
                UiEvents.Execute(p.PointerPress, p, UiEvents.PointerClick);
            }

            if (p.Dragging)
            {
                UiEvents.Execute(p.PointerDrag, p, UiEvents.EndDrag);
            }

            // Cleared only after up, click and end-drag are sent, because their handlers may read
            // these fields from the event.
            p.PointerPress = null;
            p.RawPointerPress = null;
            p.PointerDrag = null;
            p.Dragging = false;
            p.EligibleForClick = false;
        }

        if (p.ScrollDelta != Vector2.Zero)
        {
            UiEvents.ExecuteHierarchy(hit, p, UiEvents.Scroll);
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it entered, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEvent p, SceneObject? now)
    {
        // Moving from B under A to C, where A and C share parent R, sends exit to B and A and
        // enter to C; R gets neither. Both walks go from the deepest object upward. PointerEnter
        // changes between them, so exit handlers still see the old object.
        SceneObject? before = p.PointerEnter;
        if (ReferenceEquals(before, now))
        {
            return;
        }

        Transform? common = FindCommonRoot(before, now);
        for (Transform? t = before?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, p, UiEvents.PointerExit);
        }

        p.PointerEnter = now;
        for (Transform? t = now?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            UiEvents.Execute(t.SceneObject, p, UiEvents.PointerEnter);
        }
    }

    private static Transform? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        // A null result makes the callers' walks run up to the root. The same happens for objects
        // in separate trees.
        if (a is null || b is null || !a.IsAlive || !b.IsAlive)
        {
            return null;
        }

        for (Transform? t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }
}
