using System.Numerics;
using Meadow.Engine;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

/// <summary>
/// An event-system input module that drives the UI from the named axes and buttons only: update-selected every
/// frame, moves with a repeat delay and rate, submit and cancel to the selected object. It reads no pointer state,
/// so mouse and touch never reach the UI through it. On desktop platforms it stays quiet while the window has no
/// focus. The event system calls it on the main thread, in the frame phase.
/// </summary>
public class IgnoreMouseInputModule : InputModule
{
    private const float MoveDeadZone = 0.6f;

    [Serialized]
    private string m_HorizontalAxis = "Horizontal";
    [Serialized]
    private string m_VerticalAxis = "Vertical";
    [Serialized]
    private string m_SubmitButton = "Submit";
    [Serialized]
    private string m_CancelButton = "Cancel";
    [Serialized]
    private float m_InputActionsPerSecond = 10f;
    [Serialized]
    private float m_RepeatDelay = 0.5f;
    [Serialized]
    private bool m_ForceModuleActive;

    private float m_PrevActionTime;
    private Vector2 m_LastMoveVector;
    private int m_ConsecutiveMoveCount;
    private string? _reportedBadName;

    public string horizontalAxis
    {
        get => m_HorizontalAxis;
        set => m_HorizontalAxis = value;
    }

    public string verticalAxis
    {
        get => m_VerticalAxis;
        set => m_VerticalAxis = value;
    }

    public string submitButton
    {
        get => m_SubmitButton;
        set => m_SubmitButton = value;
    }

    public string cancelButton
    {
        get => m_CancelButton;
        set => m_CancelButton = value;
    }

    /// <summary>Moves per second while a direction is held, after the repeat delay.</summary>
    public float inputActionsPerSecond
    {
        get => m_InputActionsPerSecond;
        set => m_InputActionsPerSecond = value;
    }

    /// <summary>Seconds between the first and the second move of a held direction.</summary>
    public float repeatDelay
    {
        get => m_RepeatDelay;
        set => m_RepeatDelay = value;
    }

    public bool forceModuleActive
    {
        get => m_ForceModuleActive;
        set => m_ForceModuleActive = value;
    }

    /// <summary>Asked by the event system each frame; only buttons and axes can make this module current.</summary>
    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule())
        {
            return false;
        }

        return m_ForceModuleActive
            || ButtonDown(m_SubmitButton)
            || ButtonDown(m_CancelButton)
            || !MathEx.Approximately(AxisRaw(m_HorizontalAxis), 0f)
            || !MathEx.Approximately(AxisRaw(m_VerticalAxis), 0f);
    }

    /// <summary>Run when the module becomes current: selects the current selection again, or the first-selected object.</summary>
    public override void ActivateModule()
    {
        EventSystem? es = EventSystem;
        if (es is null || (!es.IsFocused && ShouldIgnoreEventsOnNoFocus()))
        {
            return;
        }

        base.ActivateModule();
        SceneObject? toSelect = es.CurrentSelected ?? es.FirstSelected;
        es.SetSelected(toSelect, GetBaseEventData());
    }

    /// <summary>Run every frame while the module is current.</summary>
    public override void Process()
    {
        EventSystem? es = EventSystem;
        if (es is null || (!es.IsFocused && ShouldIgnoreEventsOnNoFocus()))
        {
            return;
        }

        bool used = SendUpdateEventToSelectedObject();
        if (es.SendNavigationEvents)
        {
            if (!used)
            {
                used = SendMoveEventToSelectedObject();
            }

            if (!used)
            {
                SendSubmitEventToSelectedObject();
            }
        }
    }

    /// <summary>Sends submit and then cancel (each when its button went down this frame) to the selected object.</summary>
    protected bool SendSubmitEventToSelectedObject()
    {
        SceneObject? selected = EventSystem?.CurrentSelected;
        if (selected is null)
        {
            return false;
        }

        EventData data = GetBaseEventData();
        if (ButtonDown(m_SubmitButton))
        {
            UiEvents.Execute(selected, data, UiEvents.Submit);
        }

        if (ButtonDown(m_CancelButton))
        {
            UiEvents.Execute(selected, data, UiEvents.Cancel);
        }

        return data.Used;
    }

    /// <summary>Sends a move to the selected object at the press of a direction, then at the repeat delay and rate.</summary>
    protected bool SendMoveEventToSelectedObject()
    {
        float time = UnscaledTime;
        Vector2 move = GetRawMoveVector();
        if (MathEx.Approximately(move.X, 0f) && MathEx.Approximately(move.Y, 0f))
        {
            m_ConsecutiveMoveCount = 0;
            return false;
        }

        bool pressed = ButtonDown(m_HorizontalAxis) || ButtonDown(m_VerticalAxis);
        bool similar = Vector2.Dot(move, m_LastMoveVector) > 0f;
        if (!pressed)
        {
            float wait = similar && m_ConsecutiveMoveCount == 1 ? m_RepeatDelay : 1f / m_InputActionsPerSecond;
            if (!(time > m_PrevActionTime + wait))
            {
                return false;
            }
        }

        MoveEvent data = GetMoveEvent(move.X, move.Y, MoveDeadZone);
        if (data.MoveDir == MoveDirection.None)
        {
            m_ConsecutiveMoveCount = 0;
        }
        else
        {
            UiEvents.Execute(EventSystem?.CurrentSelected, data, UiEvents.Move);
            m_ConsecutiveMoveCount = similar ? m_ConsecutiveMoveCount + 1 : 1;
            m_PrevActionTime = time;
            m_LastMoveVector = move;
        }

        return data.Used;
    }

    /// <summary>Sends update-selected to the selected object; true when a handler used it.</summary>
    protected bool SendUpdateEventToSelectedObject()
    {
        SceneObject? selected = EventSystem?.CurrentSelected;
        if (selected is null)
        {
            return false;
        }

        EventData data = GetBaseEventData();
        UiEvents.Execute(selected, data, UiEvents.UpdateSelected);
        return data.Used;
    }

    // Desktop windows lose focus to other programs; a phone's app has the screen whenever it runs.
    private bool ShouldIgnoreEventsOnNoFocus() => (Player ?? Player.Current).Application.Platform
        is PlatformKind.OSXPlayer or PlatformKind.WindowsPlayer or PlatformKind.LinuxPlayer or PlatformKind.Editor;

    private Vector2 GetRawMoveVector()
    {
        var move = new Vector2(AxisRaw(m_HorizontalAxis), AxisRaw(m_VerticalAxis));
        if (ButtonDown(m_HorizontalAxis))
        {
            if (move.X < 0f)
            {
                move.X = -1f;
            }

            if (move.X > 0f)
            {
                move.X = 1f;
            }
        }

        if (ButtonDown(m_VerticalAxis))
        {
            if (move.Y < 0f)
            {
                move.Y = -1f;
            }

            if (move.Y > 0f)
            {
                move.Y = 1f;
            }
        }

        return move;
    }

    // A name the input configuration does not know is a setting error: report it once, read it as released.
    private float AxisRaw(string name)
    {
        try
        {
            return Input.GetAxisRaw(name);
        }
        catch (ArgumentException e)
        {
            ReportBadName(name, e);
            return 0f;
        }
    }

    private bool ButtonDown(string name)
    {
        try
        {
            return Input.GetButtonDown(name);
        }
        catch (ArgumentException e)
        {
            ReportBadName(name, e);
            return false;
        }
    }

    private void ReportBadName(string name, ArgumentException e)
    {
        if (string.Equals(_reportedBadName, name, StringComparison.Ordinal))
        {
            return;
        }

        _reportedBadName = name;
        (Player?.Logger ?? Logger.Global).Error($"{nameof(IgnoreMouseInputModule)}: {e.Message}", this);
    }
}
