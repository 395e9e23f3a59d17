namespace Meadow.Engine.UI;

/// <summary>Told when navigation input moves while the object is selected.</summary>
public interface IMoveHandler
{
    void OnMove(MoveEvent eventData);
}
