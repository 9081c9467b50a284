using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Devtools;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Levels;

/// <summary>A jump to a level of the shipped game on fresh settings: the level played is the level counted.</summary>
public sealed class LevelJumpTests
{
    private const float Frame = FixedSteps.Frame;

    [Theory]
    // Stored before the game starts, as the program's level option does, or typed into the testers' level box.
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_jump_the_header_the_path_and_the_analytics_count_from_the_level_jumped_to(bool typed)
    {
        LevelHelperRepository.Reset();
        var settings = StoredSettings.InMemory();
        if (!typed)
        {
            LevelJump.Store(settings, 10);
        }

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        RunUntilLevelScene(host);
        if (typed)
        {
            var box = UIManager.Instance!.GameObject.GetComponentsInChildren<DebugGoToLevel>(includeInactive: true).Single();
            box.levelText!.Text = "10";
            box.GoToLevel();
            host.Step(Frame);
            RunUntilLevelScene(host);
        }

        host.RunFor(0.5, Frame);

        Assert.Equal("Level10Boss", host.Scenes.ActiveScene.Name);
        Assert.Equal("Level 10", UIManager.Instance!.levelText!.Text);
        var home = HomeTabUIManager.Instance!;
        Assert.Equal(["16", "15", "14", "13", "12", "11", "10", "9", "8", "7"], home.playMenuLevelTexts.Select(t => t.Text));
        // The shipped bosses are levels 5, 10, 15, ...: on the path, the current level and five ahead.
        Assert.Equal([false, true, false, false, false, false, true, false, false, false], home.playMenuLevelSkeletonIcons.Select(m => m.ActiveSelf));
        Assert.Equal(10, settings.ReadEvents().Last(e => e.Name == Vantor.LevelStartedEvent).Level);
    }

    private static void RunUntilLevelScene(GameHost host) =>
        host.RunUntil(() => HomeTabUIManager.Instance is { IsAlive: true } && UIManager.Instance is { IsAlive: true } && host.Scenes.ActiveScene.BuildIndex >= 2, 10.0, "The level scene never opened");
}
