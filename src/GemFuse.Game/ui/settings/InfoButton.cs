using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Settings;

/// <summary>Opens the info menu, or closes it when it is open.</summary>
public sealed class InfoButton : Component, IPointerClickHandler
{
    public void OnPointerClick() => UIManager.Instance?.ChangeVisibilityOfInfoMenu();
}
