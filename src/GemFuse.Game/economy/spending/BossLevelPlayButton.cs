using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The boss popup's play button: closes the popup (its parent object) and lets play start.</summary>
public sealed class BossLevelPlayButton : Component, IPointerClickHandler
{
    public void OnPointerClick()
    {
        var popUp = Transform.Parent?.GameObject;
        if (LevelManager.Instance is { } flow)
        {
            if (popUp is not null)
            {
                flow.PopUpClosed(popUp);
            }

            flow.isGamePlayable = true;
        }

        popUp?.SetActive(false);
    }
}
