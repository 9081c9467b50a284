namespace GemFuse.Engine.UI;

/// <summary>
/// Implemented by components that react to a click: the pointer pressed and released over the same element.
/// The click goes to every active, enabled handler on the hit element, or on its nearest ancestor that has one,
/// during the UI pointer step of the frame (see <see cref="GameHost.Step"/>), on the main thread. No click reaches
/// an element under a <see cref="CanvasGroup"/> that is not interactable.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}
