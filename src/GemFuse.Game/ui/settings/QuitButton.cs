using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Settings;

/// <summary>Ends the game as the window's close button does, so a level in progress is settled the same way. Only
/// shown where the platform lets a game end itself.</summary>
public sealed class QuitButton : Component, IPointerClickHandler
{
    public void OnPointerClick() => Host.Application.Quit();
}
