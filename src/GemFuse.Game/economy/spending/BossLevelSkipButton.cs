using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The boss popup's decline: the boss level is passed over, free, and the next level loads.</summary>
public sealed class BossLevelSkipButton : Component, IPointerClickHandler
{
    public void OnPointerClick()
    {
        if (LevelManager.Instance is not { } flow)
        {
            return;
        }

        if (!(ABManager.Instance?.isRemoveAdsOn ?? false))
        {
            flow.LevelComplete();
        }

        flow.GetNextLevel();
    }
}
