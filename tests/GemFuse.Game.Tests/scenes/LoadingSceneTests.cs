/*
 * Runs the game from its loading scene and checks what that scene prepares for the whole run, when
 * it hands over to a level, and what survives the change. The tests go through Start, which
 * returns a host that has already run one frame. Managers, remote configuration, console and
 * banner are reached through static instances, so state can leak between tests. A test that sets
 * RemoteConfig therefore does so before Start and puts the empty one back in a finally block.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Devtools;
using GemFuse.Game.Feedback;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Scenes;

public sealed class LoadingSceneTests
{
    /// <summary>
    /// One frame at 60 per second; a fixed step lets the tests stop a known number of frames before
    /// or after a deadline.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_run_starts_in_the_loading_scene_with_the_parts_that_live_for_the_whole_run()
    {
        using var host = Start();

        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(ABManager.Instance);
        Assert.Equal(100, ABManager.Instance.levelsList.Count);
        Assert.Equal(0.3f, ABManager.Instance.sphereRadius);
        Assert.Equal(2f, ABManager.Instance.scaleCallValue);
        Assert.NotNull(ScenesManager.Instance);
        Assert.NotNull(OptimizationManager.Instance);
        // The repository is filled while the host starts, so its size is compared with a separate
        // load of the shipped content. Levels are looked up by number from 1, and a number past
        // the end gives null.
        Assert.Equal(GameContent.LoadShipped().Levels.Count, LevelHelperRepository.LevelHelperCount());
        Assert.Equal(7, LevelHelperRepository.GetLevel(7)!.levelIndex);
        Assert.Null(LevelHelperRepository.GetLevel(101));
    }

    /// <summary>
    /// Starting with a full bar shows that time, not the slider's value, decides when the level
    /// loads.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_bar_fills_over_the_loading_time_and_the_stored_level_loads_exactly_then(float startValue)
    {
        var settings = StoredSettings.InMemory();
        // The stored index counts from 0, so 4 is the fifth level, Level05Boss. Its build index is
        // 6 because the loading scene and the title take 0 and 1.
        settings.SetInt(ScenesManager.LevelIndexKey, 4);
        using var host = Start(settings);
        var slider = host.Scenes.FindObjectOfType<LoadingSlider>()!.slider!;
        slider.SetValueWithoutNotify(startValue);
        var delay = ABManager.Instance!.loadingSceneDelayTime;

        host.RunFor(delay / 2, Frame);
        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);
        // Only a bar that began empty can show a value part of the way; one that began full has
        // nothing to fill.
        if (startValue == 0f)
        {
            Assert.InRange(slider.Value, 0.5f, 0.95f);
        }

        // Together with the frame run in Start, this ends about one frame before the delay is
        // over. The next 2.5 frames cross it, which pins the load to a narrow window.
        host.RunFor(delay / 2 - (2 * Frame), Frame);
        Assert.Equal(LoadingSceneBuilder.SceneName, host.Scenes.ActiveScene.Name);

        host.RunFor(2.5 * Frame, Frame);
        Assert.Equal("Level05Boss", host.Scenes.ActiveScene.Name);
        Assert.Equal(6, host.Scenes.ActiveScene.BuildIndex);
        // The manager made in the loading scene must outlive it, not be replaced by a new one.
        Assert.Same(ABManager.Instance, host.Scenes.FindObjectOfType<ABManager>());
    }

    [Fact]
    public void A_first_launch_loads_level_1_and_stores_its_position()
    {
        using var host = Start();

        host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.1, Frame);

        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, host.Settings.GetInt(ScenesManager.LevelIndexKey, -1));
    }

    [Fact]
    public void The_remote_configuration_is_read_over_the_tuning_file_once_at_start()
    {
        using var log = new GameLog();
        // Set before Start because the values are read while the host starts. "two" is not a
        // number, so levelLoopStartLevel keeps 6 and a warning naming the key is logged.
        RemoteConfig.SetInstance(RemoteConfig.Parse("remote-config.json", """{ "levels": "3,1,2", "isTutorialOn": false, "levelLoopStartLevel": "two" }""", log));
        try
        {
            using var host = Start(log: log);

            Assert.Equal([3, 1, 2], ABManager.Instance!.levelsList);
            Assert.False(ABManager.Instance.isTutorialOn);
            Assert.Equal(6, ABManager.Instance.levelLoopStartLevel);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"levelLoopStartLevel\"", StringComparison.Ordinal));

            host.RunFor(ABManager.Instance.loadingSceneDelayTime + 0.1, Frame);
            // The stored position is 0 on a first launch, and the first entry of the list 3,1,2 is
            // level 3.
            Assert.Equal("Level03", host.Scenes.ActiveScene.Name);
        }
        finally
        {
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }
    }

    [Fact]
    public void With_the_debug_flag_on_one_developer_console_holder_lives_from_the_loading_scene_through_every_level_load()
    {
        RemoteConfig.SetInstance(RemoteConfig.Parse("remote-config.json", """{ "isShowDebugMenu": true }"""));
        try
        {
            using var host = Start();
            var console = DebugConsole.Instance;
            Assert.True(Component.Exists(console), "the loading scene holds the console");

            host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.1, Frame);
            Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
            // The index counts from 0, so 1 asks for the second level. This second load would
            // expose a console that is made again or lost with its scene.
            ScenesManager.Instance!.levelIndex = 1;
            ScenesManager.Instance.LoadScene();
            host.RunFrames(3, Frame);

            Assert.Equal("Level02", host.Scenes.ActiveScene.Name);
            Assert.Same(console, DebugConsole.Instance);
            Assert.True(console!.GameObject.ActiveInHierarchy);
            Assert.Single(host.Scenes.FindObjectsOfType<DebugConsole>());
        }
        finally
        {
            RemoteConfig.SetInstance(RemoteConfig.Empty);
        }
    }

    [Fact]
    public void The_banner_says_progress_is_not_saved_while_the_file_refuses_writes_into_the_level_and_goes_once_they_are_stored()
    {
        var store = new RefusingSettingsStore();
        using var host = Start(new StoredSettings(store));
        Assert.NotNull(SettingsNotice.Instance);
        Assert.Null(SettingsNotice.Instance.ShownText);

        // Refusal begins after the start, so the banner is first seen empty. Entering the level
        // stores its position, and that write is the one refused.
        store.Refusing = true;
        host.RunFor(ABManager.Instance!.loadingSceneDelayTime + 0.5, Frame);

        Assert.Equal("Level01", host.Scenes.ActiveScene.Name);
        Assert.Equal("Progress is not saved right now: another program holds the settings file.", SettingsNotice.Instance.ShownText);
        Assert.Single(host.Scenes.FindObjectsOfType<SettingsNotice>());

        store.Refusing = false;
        // Writing the pending values succeeds now, but the banner is checked only after one more
        // frame, in which it can notice.
        Assert.True(host.Settings.TryWritePending());
        host.Step(Frame);

        Assert.Null(SettingsNotice.Instance.ShownText);
    }

    [Fact]
    public void The_banner_says_progress_will_not_be_kept_and_why_when_the_settings_live_in_memory_only()
    {
        // The reason given here must appear word for word in the banner.
        using var host = Start(StoredSettings.InMemory("the data folder cannot be created"));
        host.Step(Frame);

        Assert.Equal("Progress will not be kept: the data folder cannot be created.", SettingsNotice.Instance!.ShownText);
    }

    /// <summary>
    /// Starts a host and runs its first frame. Null settings are passed on to the host as they are,
    /// while a missing log is replaced by a new one. The caller disposes the host.
    /// </summary>
    private static GameHost Start(StoredSettings? settings = null, GameLog? log = null)
    {
        // The repository is static, so levels from an earlier test would otherwise still be there.
        LevelHelperRepository.Reset();
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(),
            Settings = settings,
            Log = log ?? new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        host.Step(Frame);
        return host;
    }
}
