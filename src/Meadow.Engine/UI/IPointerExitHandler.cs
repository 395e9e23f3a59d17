namespace Meadow.Engine.UI;

/// <summary>Told when the pointer leaves the object's graphic.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent eventData);
}
