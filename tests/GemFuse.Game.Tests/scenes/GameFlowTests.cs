using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Rewards;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>The shipped game from level to level, through its screens and buttons as a player clicks them.</summary>
public sealed class GameFlowTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_won_level_pays_its_reward_on_next_and_the_next_level_opens_on_its_board()
    {
        using var host = StartGame(totalPlayedLevel: 1, levelIndex: 0);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        var reward = GridManager.Instance!.targetGold;

        WinTheLevel();
        Assert.True(bot.RunUntil(() => BotPlayer.IsWinScreenOpen, 3.0));
        bot.Click(UIManager.Instance!.winParent!.GetComponentInChildren<NextButton>()!.GameObject);
        Assert.True(bot.RunUntil(() => host.Scenes.ActiveScene.Name == "Level02" && LevelHelper.Instance is { IsAlive: true }, 5.0));

        Assert.Equal(reward, ScoreManager.Instance!.coin);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Settings.GetString(ScoreManager.CoinKey));
        Assert.Equal(2, LevelManager.Instance!.totalPlayedLevel);
        Assert.Equal(1, host.Settings.GetInt(ScenesManager.LevelIndexKey));
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
    }

    [Fact]
    public void A_lost_level_restarted_from_the_lose_screen_opens_again_at_its_start()
    {
        using var host = StartGame(totalPlayedLevel: 3, levelIndex: 2);
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
        var budget = LevelHelper.Instance!.gridSystemData.moveCount;

        LevelHelper.Instance.SetMoveCount(0);
        LevelHelper.Instance.CheckFinishProcess();
        Assert.True(bot.RunUntil(() => BotPlayer.IsLoseScreenOpen, 3.0));
        bot.Click(UIManager.Instance!.loseParent!.GetComponentInChildren<RestartButton>()!.GameObject);
        Assert.True(bot.RunUntil(() => LevelHelper.Instance is { IsAlive: true } helper && helper.moveCount == budget && !BotPlayer.IsLoseScreenOpen, 5.0));

        Assert.Equal("Level03", host.Scenes.ActiveScene.Name);
        Assert.Equal(3, LevelManager.Instance!.totalPlayedLevel);
        Assert.True(bot.RunUntil(() => bot.DismissStartScreens() && BotPlayer.CanPress, 8.0));
    }

    private static void WinTheLevel()
    {
        var goals = LevelHelper.Instance!;
        foreach (var goal in goals.goalOptions.Where(g => g.active).ToList())
        {
            goals.CheckModel(goal.gemModel, goal.count);
        }
    }

    private static GameHost StartGame(int totalPlayedLevel, int levelIndex)
    {
        LevelHelperRepository.Reset();
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, totalPlayedLevel);
        settings.SetInt(ScenesManager.LevelIndexKey, levelIndex);
        var host = new GameHost(new GameHostOptions
        {
            Seed = 5,
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        var bot = new BotPlayer(host);
        Assert.True(bot.RunUntil(() => LevelHelper.Instance is { IsAlive: true } && GridManager.Instance is { IsAlive: true }, 10.0));
        return host;
    }
}
