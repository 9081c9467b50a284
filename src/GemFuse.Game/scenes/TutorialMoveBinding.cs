using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Scenes;

/// <summary>The scene's binding of the tutorial: every move the player spends moves the tutorial on one step.</summary>
public sealed class TutorialMoveBinding : Component
{
    private int _lastMoveCount = -1;

    protected override void Update()
    {
        if (LevelHelper.Instance is not { } goals || LevelManager.Instance is not { isPlayingTutorial: true })
        {
            return;
        }

        var moves = goals.moveCount;
        if (_lastMoveCount >= 0 && moves < _lastMoveCount)
        {
            TutorialManager.Instance?.IncreaseTutorialPhaseValue();
        }

        _lastMoveCount = moves;
    }
}
