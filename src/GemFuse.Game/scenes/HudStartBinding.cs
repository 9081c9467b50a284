using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Scenes;

/// <summary>
/// What the level scene asks of its interface once it has started: the heart labels filled, the move and difficulty
/// groups of the level, the home screen after the game's start, the boss popup. The difficulty badge shows the
/// level's word without switching on the difficulty move counter: the level's own budget decides it.
/// </summary>
public sealed class HudStartBinding : Component
{
    protected override void Start()
    {
        if (UIManager.Instance is not { } ui)
        {
            return;
        }

        ui.UpdateHeartTextSuddenly();
        var label = ScoreManager.DifficultyLabel(ScoreManager.DifficultyOf(ScoreManager.DifficultyCode()));
        if (label is null)
        {
            ui.levelDifficultyParent?.SetActive(false);
        }
        else
        {
            ui.UpdateLevelDifficultyText(label);
        }

        ui.CheckMoveParentActivity();
        ui.CheckIsStartedNowToOpenHomeMenu();
        ui.CheckBossPopUpActivity();
    }
}
