namespace Meadow.Engine.UI;

/// <summary>Told when cancel is pressed while the object is selected.</summary>
public interface ICancelHandler
{
    void OnCancel(EventData eventData);
}
