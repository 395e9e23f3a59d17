namespace Meadow.Engine.UI;

/// <summary>Told when a drag starts on the object (the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent eventData);
}
