using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.GameWorker;

/// <summary>Ends the level through its own goals and move budget once its board takes input (past the boss popup),
/// says so ("won REWARD" or "out-of-moves HEARTS"), then reports the result screen once it shows. It also reports
/// the loading screen's wait for the settings file ("waiting") and every line the settings banner shows ("notice
/// TEXT").</summary>
internal sealed class ResultScreenDriver : Component
{
    private bool _ended;
    private bool _reported;
    private bool _toldWaiting;
    private string? _notice;

    public bool Win { get; init; }

    public required TextWriter Output { get; init; }

    protected override void Update()
    {
        ReportScreenTexts();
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
                var wallet = ScoreManager.Instance!;
                Say(Win ? string.Create(CultureInfo.InvariantCulture, $"won {wallet.thisLevelReward}") : string.Create(CultureInfo.InvariantCulture, $"out-of-moves {wallet.heart}"));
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
        Say(string.Create(CultureInfo.InvariantCulture, $"{(Win ? "win-screen" : "lose-screen")} {figure} {wallet.coin}"));
    }

    private void ReportScreenTexts()
    {
        if (!_toldWaiting && Host.Scenes.FindObjectOfType<SettingsFileWait>() is not null)
        {
            _toldWaiting = true;
            Say("waiting");
        }

        var notice = SettingsNotice.Instance is { IsAlive: true } banner ? banner.ShownText : null;
        if (notice is not null && notice != _notice)
        {
            Say("notice " + notice);
        }

        _notice = notice;
    }

    private void Say(string line)
    {
        Output.WriteLine(line);
        Output.Flush();
    }
}
