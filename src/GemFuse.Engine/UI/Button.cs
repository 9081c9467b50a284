namespace GemFuse.Engine.UI;

/// <summary>A widget that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on the main thread, during the UI pointer step, for each click that the button accepts.</summary>
    public event Action? Clicked;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Clicked += listener;
    }

    public void RemoveListener(Action listener) => Clicked -= listener;

    public void RemoveAllListeners() => Clicked = null;

    /// <summary>Acts as a click: raises <see cref="Clicked"/> unless the button is not interactable.</summary>
    public void OnPointerClick()
    {
        if (IsInteractable())
        {
            Clicked?.Invoke();
        }
    }
}
