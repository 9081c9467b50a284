using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Ui.Home;

/// <summary>The in-game button that opens the home screen, or closes it when it is open.</summary>
public sealed class HomeButton : Component, IPointerClickHandler
{
    public int strength;
    public int vibrato;
    public int randomness;

    public void OnPointerClick()
    {
        VibrationManager.Instance?.Light();
        ClickEvent();
    }

    /// <summary>Opens or closes the home screen.</summary>
    public void ClickEvent() => UIManager.Instance?.ChangeActivityOfHomePopUp();
}
