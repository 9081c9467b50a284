using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;

namespace GemFuse.Game.Ui.Home;

/// <summary>The play button of the home screen: with a heart left it closes the home screen, otherwise it tells the
/// player that hearts are lacking. It is the home screen's one way to the board: Escape takes it too. The scene
/// binds <see cref="ClickEvent"/> to its button.</summary>
public sealed class HomeTabPlayButton : Component
{
    public void ClickEvent()
    {
        if ((ScoreManager.Instance?.heart ?? 0) > 0)
        {
            UIManager.Instance?.ChangeActivityOfHomePopUp();
        }
        else
        {
            UIManager.Instance?.ChangeActivityOfNotEnoughHeartTab(true);
        }
    }
}
