namespace Meadow.Engine.UI;

/// <summary>Told when a button is pressed over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent eventData);
}
