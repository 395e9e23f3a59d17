namespace Meadow.Engine.UI;

/// <summary>What a UI event carries; a handler that consumes it calls <see cref="Use"/>.</summary>
public class EventData
{
    public EventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    /// <summary>The event system's selection; setting it selects through the event system.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem?.CurrentSelected;
        set => EventSystem?.SetSelected(value, this);
    }

    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> so the object can be sent again.</summary>
    public virtual void Reset() => Used = false;
}
