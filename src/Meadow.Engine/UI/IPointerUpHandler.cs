namespace Meadow.Engine.UI;

/// <summary>Told when the button pressed over the object is released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent eventData);
}
