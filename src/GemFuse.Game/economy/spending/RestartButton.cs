using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Spending;

/// <summary>
/// Plays the current level again from the start when tapped. A lost level took its heart when it was lost, and a new
/// attempt needs a heart, as the home screen's play button does: without one the lacking-hearts tab opens instead.
/// </summary>
public sealed class RestartButton : Component, IPointerClickHandler
{
    public void OnPointerClick()
    {
        if (ScoreManager.Instance is { heart: <= 0 })
        {
            UIManager.Instance?.ChangeActivityOfNotEnoughHeartTab(true);
            return;
        }

        Host.Scenes.LoadScene(Host.Scenes.ActiveScene.Name);
    }
}
