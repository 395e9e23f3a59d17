using System.Numerics;

namespace Meadow.Engine.UI;

/// <summary>A pointer (mouse) event: positions in screen pixels with y up, the button, and the objects the pointer is over, pressed on and dragging.</summary>
public sealed class PointerEvent : EventData
{
    public PointerEvent(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public RaycastResult CurrentRaycast { get; set; }

    public RaycastResult PressRaycast { get; set; }

    public SceneObject? PointerEnter { get; set; }

    public SceneObject? PointerPress { get; set; }

    /// <summary>What got the press before it could be told apart from a drag.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }
}
