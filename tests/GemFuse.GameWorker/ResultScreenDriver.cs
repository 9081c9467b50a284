using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.GameWorker;

/// <summary>Ends the level through its own goals and move budget once its board takes input (past the boss popup),
/// then reports the result screen once it shows.</summary>
internal sealed class ResultScreenDriver : Component
{
    private bool _ended;
    private bool _reported;

    public bool Win { get; init; }

    public required TextWriter Output { get; init; }

    protected override void Update()
    {
        if (_reported)
        {
            return;
        }

        if (_ended)
        {
            Report();
        }
        else if (LevelHelper.Instance is { IsAlive: true } goals && SelectionManager.Instance is { IsAlive: true, isActive: true })
        {
            // As a player would: past the boss popup first, then the level ends once the board takes input.
            if (UIManager.Instance?.bossLevelPopUp is { ActiveSelf: true } boss)
            {
                boss.GetComponentInChildren<BossLevelPlayButton>()?.OnPointerClick();
            }
            else if (LevelManager.Instance is { IsAlive: true, isGamePlayable: true, isInMenu: false })
            {
                _ended = true;
                End(goals);
            }
        }
    }

    private void End(LevelHelper goals)
    {
        if (Win)
        {
            foreach (var goal in goals.goalOptions.Where(g => g.active).ToList())
            {
                goals.CheckModel(goal.gemModel, goal.count);
            }
        }
        else
        {
            goals.SetMoveCount(0);
            goals.CheckFinishProcess();
        }
    }

    private void Report()
    {
        var screen = Win ? UIManager.Instance?.winParent : UIManager.Instance?.loseParent;
        if (screen is not { ActiveSelf: true } || ScoreManager.Instance is not { } wallet)
        {
            return;
        }

        _reported = true;
        var figure = Win ? wallet.thisLevelReward : wallet.heart;
        Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(Win ? "win-screen" : "lose-screen")} {figure}"));
        Output.Flush();
    }
}
