namespace Meadow.Engine.UI;

/// <summary>Told when submit is pressed while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit(EventData eventData);
}
