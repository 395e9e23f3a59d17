namespace Meadow.Engine.UI;

/// <summary>Told when the scroll wheel turns over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent eventData);
}
