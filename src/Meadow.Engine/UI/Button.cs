namespace Meadow.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked or submitted while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (eventData.Button == 0)
        {
            Press();
        }
    }

    public virtual void OnSubmit(EventData eventData) => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
