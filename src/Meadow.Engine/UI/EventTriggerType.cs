namespace Meadow.Engine.UI;

/// <summary>The events an <see cref="EventTrigger"/> entry can answer.</summary>
public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    Move,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}
