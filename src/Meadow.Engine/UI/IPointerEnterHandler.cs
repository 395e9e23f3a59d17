namespace Meadow.Engine.UI;

/// <summary>Told when the pointer enters the object's graphic.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent eventData);
}
