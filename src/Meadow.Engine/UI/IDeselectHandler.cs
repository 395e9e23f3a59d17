namespace Meadow.Engine.UI;

/// <summary>Told when the object stops being the selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect(EventData eventData);
}
