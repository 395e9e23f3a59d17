namespace Meadow.Engine.UI;

/// <summary>
/// Base of the input modules an <see cref="EventSystem"/> on the same object chooses from each frame. A module
/// that is current gets <see cref="Process"/> every frame; the others only <see cref="UpdateModule"/>. Main thread.
/// </summary>
public abstract class InputModule : Behaviour
{
    private EventData? _baseData;

    /// <summary>The event system on this object.</summary>
    public EventSystem? EventSystem => SceneObject.GetComponent<EventSystem>();

    /// <summary>The player's input snapshot of this frame.</summary>
    protected InputState Input => (Player ?? Player.Current).Input;

    /// <summary>Unscaled frame time in seconds.</summary>
    protected float UnscaledTime => (float)(Player ?? Player.Current).Time.UnscaledTime;

    /// <summary>Whether the module can run on this platform.</summary>
    public virtual bool IsModuleSupported() => true;

    /// <summary>Whether the module asks to become current this frame; the base answer is whether it is enabled and active.</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void ActivateModule()
    {
    }

    public virtual void DeactivateModule()
    {
    }

    public virtual void UpdateModule()
    {
    }

    /// <summary>Sends this frame's events; only the current module is called.</summary>
    public abstract void Process();

    /// <summary>Event data with <see cref="EventData.Used"/> cleared (one instance, reused).</summary>
    protected EventData GetBaseEventData()
    {
        _baseData ??= new EventData(EventSystem);
        _baseData.Reset();
        return _baseData;
    }

    /// <summary>A move event for (<paramref name="x"/>, <paramref name="y"/>) with its direction sorted by <paramref name="deadZone"/>.</summary>
    protected MoveEvent GetMoveEvent(float x, float y, float deadZone) => new(EventSystem)
    {
        MoveVector = new System.Numerics.Vector2(x, y),
        MoveDir = MoveEvent.DirectionOf(x, y, deadZone),
    };
}
